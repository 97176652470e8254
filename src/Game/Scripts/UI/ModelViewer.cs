using System.Numerics;
using Tinker;

/// <summary>
/// A little photo studio for one model, far below the track: a holder for the model and a camera that sees
/// only the 3D-in-UI layer and draws into its own render texture, with a clear background so the panel
/// behind shows through. The model is lit by the scene's sun (there is one sun in the world).
/// </summary>
[Tinker.KeepsStaticState("studio places, given back when their stages are destroyed")]
public sealed class ModelStage : Component
{
    /// <summary>Where the first studio stands; each further one stands <see cref="SlotSpacing"/> along x.</summary>
    public static readonly Vector3 Origin = new(0f, -2000f, 0f);
    public const float SlotSpacing = 200f;

    // Places freed by destroyed stages are taken again first, so positions stay small however many come and go.
    static readonly SortedSet<int> freeSlots = new();
    static int nextSlot;

    float yaw;
    int slot = -1;

    public Camera Camera { get; private set; } = null!;
    public RenderTexture Target { get; private set; } = null!;

    /// <summary>The model's parent; it turns the model to face the camera, plus <see cref="Yaw"/>.</summary>
    public Transform Holder { get; private set; } = null!;

    public SceneObject? Model { get; private set; }

    /// <summary>Degrees the model is turned from facing the camera.</summary>
    public float Yaw
    {
        get => yaw;
        set
        {
            yaw = value;
            Holder.LocalEulerAngles = new Vector3(0f, 180f + yaw, 0f);
        }
    }

    /// <summary>Degrees per real second the model turns by itself, like a turntable (0: still).</summary>
    public float SpinSpeed { get; set; }

    /// <summary>Draws every frame (for a turning or animated model); when false it draws only on <see cref="Refresh"/> and <see cref="Show"/>.</summary>
    public bool Continuous
    {
        get => Camera.Enabled;
        set => Camera.Enabled = value;
    }

    /// <summary>
    /// A camera that sees only one layer, on a clear background, before the game's cameras and without the
    /// road's bend (which would shear a model seen on its own): what pictures of single models are taken with.
    /// </summary>
    public static Camera StudioCamera(SceneObject owner, int layer)
    {
        var camera = owner.AddComponent<Camera>();
        camera.CullingMask = 1 << layer;
        camera.Clear = ClearMode.SolidColour;
        camera.ClearColour = Color.Clear;
        camera.Depth = -100f;
        camera.NearClip = 0.05f;
        camera.FarClip = 50f;
        camera.BendsWorld = false;
        return camera;
    }

    /// <summary>Builds a studio drawing into a new render texture of the given pixels, or into <paramref name="target"/>.</summary>
    public static ModelStage Create(string name, int width, int height, bool continuous = true, RenderTexture? target = null)
    {
        var root = new SceneObject(name);
        int slot = TakeSlot();
        root.Transform.Position = Origin + new Vector3(slot * SlotSpacing, 0f, 0f);
        var stage = root.AddComponent<ModelStage>();
        stage.slot = slot;
        stage.Holder = new SceneObject("Holder", root.Transform).Transform;
        var camera = StudioCamera(new SceneObject("Camera", root.Transform), LayerNames.UI_3D);
        camera.TargetTexture = stage.Target = target ?? new RenderTexture(Math.Max(1, width), Math.Max(1, height));
        stage.Camera = camera;
        stage.Yaw = 0f;
        stage.Frame(new Vector3(0f, 0.7f, 0f), 4f);
        stage.Continuous = continuous;
        return stage;
    }

    /// <summary>
    /// Puts the model on the stage in place of the one before (which is destroyed), at the holder's origin and on
    /// the 3D-in-UI layer, frames it whole (unless <paramref name="fit"/> is false) and draws it.
    /// </summary>
    public SceneObject Show(SceneObject model, bool fit = true)
    {
        if (Model != null && Model != model) World.Destroy(Model);
        Model = model;
        model.Transform.SetParent(Holder, false);
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalRotation = Quaternion.Identity;
        SetLayer(model.Transform, LayerNames.UI_3D);
        if (fit) FitModel();
        Refresh();
        return model;
    }

    /// <summary>Takes the model off the stage and destroys it.</summary>
    public void ClearModel()
    {
        if (Model != null) World.Destroy(Model);
        Model = null;
        Refresh();
    }

    /// <summary>Aims the camera at a point of the model (holder space) from a distance, a little from above.</summary>
    public void Frame(Vector3 lookAt, float distance, float pitchDegrees = 8f, float fieldOfView = 30f)
    {
        var pitch = pitchDegrees * MathF.PI / 180f;
        var t = Camera.Transform;
        t.LocalPosition = lookAt + new Vector3(0f, MathF.Sin(pitch), -MathF.Cos(pitch)) * distance;
        t.LookAt(Holder.Position + lookAt);
        Camera.FieldOfView = fieldOfView;
        Refresh();
    }

    /// <summary>
    /// Aims the camera at the middle of the model's meshes from just far enough that all of it shows, whichever
    /// way it turns. Does nothing without a model.
    /// </summary>
    public void FitModel(float pitchDegrees = 12f, float fieldOfView = 30f, float margin = 1.05f)
    {
        if (Model == null) return;
        Bounds? all = null;
        foreach (var r in Model.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.IsActiveAndEnabled || !r.Visible || r.Mesh == null || r.Mesh.VertexCount == 0) continue;
            var b = r.Mesh.Bounds.Transformed(r.Transform.LocalToWorld);
            all = all is { } a ? a.Encapsulate(b) : b;
        }
        if (all is not { } bounds) return;
        // A sphere round the box fits the view at any turn of the model.
        float radius = MathF.Max(0.01f, bounds.Extents.Length()) * margin;
        float half = MathF.Min(fieldOfView, fieldOfView * Camera.Aspect) * 0.5f * MathF.PI / 180f;
        Frame(bounds.Center - Holder.Position, radius / MathF.Sin(half), pitchDegrees, fieldOfView);
    }

    /// <summary>Draws the stage once at the next frame (needed after changes when not continuous).</summary>
    public void Refresh()
    {
        if (!Continuous) Camera.RenderOnce();
    }

    protected override void OnUpdate()
    {
        if (SpinSpeed != 0f) Yaw = (yaw + SpinSpeed * Clock.UnscaledDelta) % 360f;
    }

    protected override void OnDestroy()
    {
        if (slot >= 0) freeSlots.Add(slot);
        slot = -1;
    }

    static int TakeSlot()
    {
        if (freeSlots.Count == 0) return nextSlot++;
        int slot = freeSlots.Min;
        freeSlots.Remove(slot);
        return slot;
    }

    static void SetLayer(Transform t, int layer)
    {
        t.Owner.Layer = layer;
        foreach (var child in t.Children) SetLayer(child, layer);
    }
}

/// <summary>
/// A 3D model shown inside a panel: a <see cref="RawImage"/> filling its parent that shows what a
/// <see cref="ModelStage"/> draws. The stage is switched off with the viewer and destroyed with it.
/// </summary>
public sealed class ModelViewer : Component
{
    public ModelStage Stage { get; private set; } = null!;
    public RawImage Image { get; private set; } = null!;

    /// <summary>A viewer filling <paramref name="parent"/>, drawing at the given pixels (square by default).</summary>
    public static ModelViewer Create(Transform parent, string name, int pixelWidth = 512, int pixelHeight = 0, bool continuous = true)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>().Fill();
        return AttachTo(o, pixelWidth, pixelHeight, continuous);
    }

    /// <summary>A screen-kit node for a viewer; <paramref name="configure"/> runs once it is built (put the model on it there).</summary>
    public static UiNode Node(string name, int pixelWidth = 512, int pixelHeight = 0, bool continuous = true, Action<ModelViewer>? configure = null) =>
        new UiNode(name).Do(o =>
        {
            var viewer = AttachTo(o, pixelWidth, pixelHeight, continuous);
            configure?.Invoke(viewer);
        });

    /// <summary>Makes an existing UI object a viewer: a raw image showing a new stage's picture.</summary>
    public static ModelViewer AttachTo(SceneObject o, int pixelWidth = 512, int pixelHeight = 0, bool continuous = true)
    {
        var image = o.GetComponent<RawImage>() ?? o.AddComponent<RawImage>();
        image.RaycastTarget = false;
        var viewer = o.AddComponent<ModelViewer>();
        viewer.Image = image;
        viewer.Stage = ModelStage.Create(o.Name + "Stage", pixelWidth, pixelHeight > 0 ? pixelHeight : pixelWidth, continuous);
        if (o.IsPersistent) viewer.Stage.Owner.DontDestroyOnLoad();
        viewer.Stage.Owner.SetActive(viewer.IsActiveAndEnabled);
        image.RenderTexture = viewer.Stage.Target;
        return viewer;
    }

    /// <summary>Puts a model on the viewer's stage; see <see cref="ModelStage.Show"/>.</summary>
    public SceneObject Show(SceneObject model, bool fit = true) => Stage.Show(model, fit);

    protected override void OnEnable()
    {
        if (Stage == null || Stage.IsDestroyed) return;
        Stage.Owner.SetActive(true);
        Stage.Refresh();
    }

    protected override void OnDisable()
    {
        if (Stage != null && !Stage.IsDestroyed) Stage.Owner.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Stage != null) World.Destroy(Stage.Owner);
    }
}
