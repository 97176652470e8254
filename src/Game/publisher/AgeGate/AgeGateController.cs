using Ospreyvale;
using Tinker;

namespace ZQV;

/// <summary>Opens the game's own parental gate; everything that leaves the game goes through it.</summary>
[Tinker.ResetsStaticState(nameof(ResetInstance), Order = 2460)]
public sealed class AgeGateController : Component
{
    public static AgeGateController? Instance { get; private set; }

    /// <summary>The object that holds the gate's panel.</summary>
    public SceneObject? ageGateObject;

    public AgeGateLogic? Logic => ageGateObject?.GetComponent<AgeGateLogic>();

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Shows the gate; a right year runs <paramref name="success"/>, a failed gate <paramref name="failure"/>.</summary>
    public void Show(Action? success, Action? failure) => Show(success, failure, null);

    /// <summary>As <see cref="Show(Action?, Action?)"/>; <paramref name="dismissed"/> runs when the gate is closed without an answer.</summary>
    public void Show(Action? success, Action? failure, Action? dismissed)
    {
        var logic = Logic;
        if (PanelManager.Instance is { } panels && panels.GetPanel<AgeGateLogic>() != null) panels.ShowPanel<AgeGateLogic>(false);
        // Without a panel stack the gate shows itself.
        else logic?.Show();
        logic?.Show(success, failure, dismissed);
    }

    internal static void ResetInstance() => Instance = null;
}
