using Tinker;

/// <summary>Shows its target only while the screen is wider than tall: a tall screen has no room beside the middle.</summary>
public sealed class ShowInLandscape : Component
{
    public SceneObject? target;

    protected override void OnEnable()
    {
        OrientationChecker.OnOrientationChange += OnOrientationChanged;
        Screen.Resized += Apply;
        Apply();
    }

    protected override void OnDisable()
    {
        OrientationChecker.OnOrientationChange -= OnOrientationChanged;
        Screen.Resized -= Apply;
    }

    void OnOrientationChanged(DeviceOrientation orientation) => Apply();

    void Apply()
    {
        if (target != null && !target.IsDestroyed) target.SetActive(Screen.Width >= Screen.Height);
    }
}
