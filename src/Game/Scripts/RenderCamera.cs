using System.Numerics;
using Ospreyvale;
using Tinker;

/// <summary>
/// The off-screen camera that photographs customisation items for their previews. The renderer draws
/// at the end of the frame, so a picture comes back at once at the render texture's size and is
/// filled once its item has been drawn; items are photographed one per frame, in order of asking.
/// Each item stays under the camera (hidden once photographed) until the caller disposes of it.
/// </summary>
public sealed class RenderCamera : Singleton<RenderCamera>
{
    public Camera? camera;
    public RenderTexture? renderTexture;

    sealed class Request(SceneObject item, Texture picture, Action<Texture>? onReady)
    {
        public readonly SceneObject Item = item;
        public readonly Texture Picture = picture;
        public readonly Action<Texture>? OnReady = onReady;
    }

    readonly Queue<Request> waiting = new();
    Request? current;
    Texture? lastReadBack;
    int lastReadBackVersion;

    public bool IsBusy => current != null;

    protected override void OnCreate()
    {
        if (camera != null) camera.Enabled = false;
        base.OnCreate();
    }

    /// <summary>
    /// Places <paramref name="item"/> before the camera at the local position and Euler rotation
    /// (degrees) and returns the picture it will be drawn into; <paramref name="onReady"/> runs once it is.
    /// </summary>
    public Texture RenderItem(SceneObject item, Vector3 position, Vector3 rotation, Action<Texture>? onReady = null)
    {
        int width = renderTexture?.Width ?? 1, height = renderTexture?.Height ?? 1;
        var picture = new Texture(width, height) { Name = item.Name };
        SetLayer(item.Transform, LayerNames.RENDER);
        if (camera != null) item.Transform.SetParent(camera.Transform, false);
        item.Transform.LocalPosition = position;
        item.Transform.LocalRotation = Transform.FromEuler(rotation);

        var request = new Request(item, picture, onReady);
        if (current == null) Begin(request);
        else
        {
            // Only one item may stand before the camera when it draws.
            item.SetActive(false);
            waiting.Enqueue(request);
        }
        return picture;
    }

    void Begin(Request request)
    {
        current = request;
        request.Item.SetActive(true);
        if (camera == null || renderTexture == null) return;
        lastReadBack = renderTexture.ReadBack;
        lastReadBackVersion = lastReadBack?.Version ?? 0;
        camera.TargetTexture = renderTexture;
        renderTexture.WantsReadBack = true;
        camera.RenderOnce();
    }

    protected override void OnUpdate()
    {
        if (current == null || renderTexture == null) return;
        if (!World.Live(current.Item))
        {
            // Disposed of before it was drawn: its picture stays blank.
            Next();
            return;
        }
        var drawn = renderTexture.ReadBack;
        if (drawn == null || (drawn == lastReadBack && drawn.Version == lastReadBackVersion)) return;
        if (drawn.Width == current.Picture.Width && drawn.Height == current.Picture.Height)
            drawn.Pixels.AsSpan().CopyTo(current.Picture.Pixels);
        current.Picture.MarkChanged();
        current.Item.SetActive(false);
        var done = current;
        Next();
        done.OnReady?.Invoke(done.Picture);
    }

    void Next()
    {
        current = null;
        if (renderTexture != null) renderTexture.WantsReadBack = false;
        while (waiting.Count > 0)
        {
            var next = waiting.Dequeue();
            if (!World.Live(next.Item)) continue;
            Begin(next);
            return;
        }
    }

    static void SetLayer(Transform t, int layer)
    {
        t.Owner.Layer = layer;
        foreach (var child in t.Children) SetLayer(child, layer);
    }
}
