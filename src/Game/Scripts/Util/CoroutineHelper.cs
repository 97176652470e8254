using System.Collections;
using Tinker;

/// <summary>A persistent host for timed routines started by static code, so they outlive scene loads.</summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2120)]
public sealed class CoroutineHelper : Component
{
    static CoroutineHelper? instance;

    public static CoroutineHelper Instance
    {
        get
        {
            if (World.Live(instance)) return instance!;
            var o = new SceneObject("CoroutineHelper");
            instance = o.AddComponent<CoroutineHelper>();
            o.DontDestroyOnLoad();
            return instance;
        }
    }

    /// <summary>Waits frame by frame until the given real (unscaled) seconds have passed; a game pause does not stretch it.</summary>
    public static IEnumerator WaitForRealSeconds(float seconds)
    {
        double start = Clock.RealTimeSinceStartup;
        while (Clock.RealTimeSinceStartup - start < seconds) yield return null;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    internal static void Reset() => instance = null;
}
