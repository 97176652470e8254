using Tinker;

/// <summary>
/// The player's car: its body and parts renderers, wheel and topper mounts, the trail behind it and the
/// swaying roof topper. The character's own decal, wheels, topper and colours are applied here once the
/// customisation catalogue exists; until then the car shows what its template was built with.
/// </summary>
public class VehicleCar : Vehicle
{
    public MeshRenderer? carCombinedRenderer;
    public MeshRenderer? carPartsRenderer;
    public MeshRenderer? mainDecalRenderers;
    public MeshRenderer? rightDecalRenderer;
    public Transform?[] wheelParents = [];
    public TopperBonePhysics? topperBonePhysics;
    public MeshRenderer?[] topperPoleRenderers = [];
    public Transform? topperParent;
    public Transform? trailParent;
    public TrailRenderer? currentTrail;
    public Poolable? currentTopper;

    /// <summary>The body colour, which the crash debris takes on.</summary>
    public Color primaryColour = Color.White;

    /// <summary>Dresses the car in the current character's decal, wheels, trail, topper and colours.</summary>
    public override void ConfigureForCharacter(bool showTrail) => ConfigureForCharacter(CharacterManager.CurrentCharacter, showTrail);

    public override void ConfigureForCharacter(CharacterInfo? character, bool showTrail)
    {
        CarCustomiser.ConfigureForCharacter(this, character, showTrail);
        ShowShadow(true);
        ShowTrail(showTrail);
    }

    public override void ShowTrail(bool show)
    {
        // A trail switched back on starts from the car, not from where it last stopped.
        if (show && World.Live(currentTrail) && !currentTrail!.Emitting) currentTrail.Clear();
        // A chosen trail's particles start and stop with its ribbons.
        if (CarCustomiser.AttachedTrail(this) != null) CarCustomiser.ShowTrail(this, show);
        else if (World.Live(currentTrail)) currentTrail!.Emitting = show;
    }

    public override void SetTopperBonePhysics(bool enabled)
    {
        if (World.Live(topperBonePhysics)) topperBonePhysics!.Enabled = enabled;
    }

    public override void OnPooled()
    {
        ShowTrail(false);
        CarCustomiser.ReturnItems(this);
        base.OnPooled();
    }
}
