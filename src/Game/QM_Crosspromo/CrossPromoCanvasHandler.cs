using System.Numerics;
using Tinker;

/// <summary>
/// Shows the publisher's cross-promotion content inside the game's UI: made from its template the first time
/// the handler is enabled, then only shown and hidden with it.
/// </summary>
public sealed class CrossPromoCanvasHandler : Component
{
    public ObjectTemplate? canvasTemplate;
    public Camera? uiCamera;
    public SceneObject? instance;

    protected override void OnEnable()
    {
        if (instance != null && World.Live(instance))
        {
            instance.SetActive(true);
            return;
        }
        if (canvasTemplate == null)
        {
            Log.Error("CrossPromoCanvasHandler: no cross-promotion canvas template set");
            return;
        }
        instance = World.Instantiate(canvasTemplate, Transform, Vector3.Zero, Quaternion.Identity);
        if (instance.GetComponent<Canvas>() is { } canvas && uiCamera != null)
        {
            canvas.WorldCamera = uiCamera;
            canvas.PlaneDistance = 10f;
        }
    }

    protected override void OnDisable()
    {
        if (instance != null && World.Live(instance)) instance.SetActive(false);
    }
}
