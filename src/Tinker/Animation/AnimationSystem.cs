namespace Tinker;

/// <summary>
/// Frame step 6: animators advance first, then tweens, so a tween can override a pose that a clip
/// also drives.
/// </summary>
[ResetsStaticState(nameof(Reset), Order = 210)]
internal static class AnimationSystem
{
    static readonly List<Animator?> animators = new();
    static bool holes;

    internal static void Register(Animator animator)
    {
        if (animator.RegistryIndex >= 0) return;
        animator.RegistryIndex = animators.Count;
        animators.Add(animator);
    }

    internal static void Unregister(Animator animator)
    {
        int i = animator.RegistryIndex;
        if (i < 0) return;
        // A hole rather than a removal: the list may be walked right now, and pooling disables many at once.
        animators[i] = null;
        animator.RegistryIndex = -1;
        holes = true;
    }

    public static void Advance()
    {
        if (holes) Compact();
        // Animators enabled by an event during the walk join it at once.
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (a == null) continue;
            try
            {
                a.Step(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? Clock.UnscaledDelta : Clock.Delta);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        Tween.AdvanceAll();
    }

    static void Compact()
    {
        holes = false;
        int kept = 0;
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (a == null) continue;
            a.RegistryIndex = kept;
            animators[kept++] = a;
        }
        animators.RemoveRange(kept, animators.Count - kept);
    }

    internal static void Reset()
    {
        animators.Clear();
        holes = false;
        AnimationEvents.Reset();
    }
}
