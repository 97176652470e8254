using Tinker;

/// <summary>
/// The base of every vehicle model the player drives: the car and each boost vehicle. It carries the
/// vehicle's shadows and, in its subclasses, the trail and the swaying roof topper.
/// </summary>
public class Vehicle : Poolable
{
    /// <summary>The shadows under the vehicle; hidden while it is being built or has crashed.</summary>
    public BlobShadow?[] shadowProjectors = [];

    /// <summary>The animator on the vehicle's own object, the one the controller drives with the character's.</summary>
    public Animator? Animator => GetComponent<Animator>();

    /// <summary>Applies the character's choices; the plain vehicle has none.</summary>
    public virtual void ConfigureForCharacter(bool showTrail) { }

    /// <summary>Applies a given character's choices, for a car that is not the current character's (the carousel's).</summary>
    public virtual void ConfigureForCharacter(CharacterInfo? character, bool showTrail) { }

    public virtual void ShowTrail(bool show) { }

    public virtual void SetTopperBonePhysics(bool enabled) { }

    /// <summary>The first part with this name anywhere below the node, depth first.</summary>
    public static Transform? FindPart(Transform node, string name)
    {
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.Owner.Name == name) return child;
            var deeper = FindPart(child, name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    public void ShowShadow(bool show)
    {
        for (int i = 0; i < shadowProjectors.Length; i++)
        {
            var shadow = shadowProjectors[i];
            if (World.Live(shadow)) shadow!.Owner.SetActive(show);
        }
    }
}
