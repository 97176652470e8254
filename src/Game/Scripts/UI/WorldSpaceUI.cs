using System.Numerics;
using Tinker;

/// <summary>Pins a UI element over a 3D object, optionally shrinking it with the object's distance from the camera.</summary>
public class WorldSpaceUI : Component
{
    public Transform? worldSpaceReference;
    public Camera? worldCamera;
    /// <summary>The enclosing canvas's rectangle.</summary>
    public RectTransform? canvas;
    public bool scaleBasedOnDistance;
    public FloatRange distanceRange = new(0f, 1f);
    public FloatRange scaleRange = new(1f, 1f);

    protected override void OnStart()
    {
        worldCamera ??= Camera.Main;
        canvas ??= GetComponentInParent<Canvas>()?.RootCanvas.GetComponent<RectTransform>();
    }

    // After all other per-frame work, so the object has already moved this frame.
    protected override void OnLateUpdate()
    {
        if (worldSpaceReference == null || !World.Live(worldCamera) || canvas == null) return;
        var v = worldCamera!.WorldToViewportPoint(worldSpaceReference.Position);
        var size = canvas.Rect.Size;
        Transform.LocalPosition = new Vector3(v.X * size.X - size.X * 0.5f, v.Y * size.Y - size.Y * 0.5f, 0f);
        if (!scaleBasedOnDistance) return;
        float d = Vector3.Distance(worldCamera.Transform.Position, Transform.Position);
        float p = Math.Clamp(distanceRange.Percentage(d), 0f, 1f);
        float s = scaleRange.Lerp(p);
        Transform.LocalScale = new Vector3(s, s, s);
    }
}
