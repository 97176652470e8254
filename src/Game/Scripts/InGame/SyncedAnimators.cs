using Tinker;

/// <summary>
/// Drives a set of animators as one: the car, its character and pet, or the parts of an obstacle.
/// Animators that are gone or whose object is switched off are skipped, so unused variants stay quiet.
/// </summary>
public class SyncedAnimators : Component
{
    public Animator?[] animators = [];

    public void SetAnimators(params Animator?[] set) => animators = set ?? [];

    /// <summary>Takes the found animators, in their array when it has room: obstacles find theirs at every spawn.</summary>
    public void SetAnimators(List<Animator> found)
    {
        if (animators.Length != found.Count) animators = new Animator?[found.Count];
        for (int i = 0; i < found.Count; i++) animators[i] = found[i];
    }

    public void SetTrigger(string name)
    {
        for (int i = 0; i < animators.Length; i++)
            if (Usable(animators[i])) animators[i]!.SetTrigger(name);
    }

    public void ResetTrigger(string name)
    {
        for (int i = 0; i < animators.Length; i++)
            if (Usable(animators[i])) animators[i]!.ResetTrigger(name);
    }

    public void SetBool(string name, bool value)
    {
        for (int i = 0; i < animators.Length; i++)
            if (Usable(animators[i])) animators[i]!.SetBool(name, value);
    }

    public void SetInteger(string name, int value)
    {
        for (int i = 0; i < animators.Length; i++)
            if (Usable(animators[i])) animators[i]!.SetInteger(name, value);
    }

    public void SetFloat(string name, float value)
    {
        for (int i = 0; i < animators.Length; i++)
            if (Usable(animators[i])) animators[i]!.SetFloat(name, value);
    }

    /// <summary>Fills the set with every animator below this object, switched off ones included.</summary>
    public void AttachAnimators() => animators = GetComponentsInChildren<Animator>(true).ToArray();

    static bool Usable(Animator? animator) => World.Live(animator) && animator!.Owner.ActiveInHierarchy;
}
