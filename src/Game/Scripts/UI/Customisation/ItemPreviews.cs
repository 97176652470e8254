using System.Numerics;
using LaneRacer.Templates;
using Tinker;

/// <summary>
/// The pictures on the customisation tiles: each wheel, topper and car is photographed once from its model by
/// the render camera and the picture kept for the rest of the run of the program; decals show their own
/// painting, trails a painted picture of their look. Without a render camera nothing is photographed and the
/// tiles show icons.
/// </summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2740)]
public static class ItemPreviews
{
    public const int Pixels = 192;
    /// <summary>How far the camera looks down on an item, in degrees.</summary>
    const float Pitch = 12f;
    const float Margin = 1.1f;

    /// <summary>A picture asked of a render camera, and whether that camera has filled it.</summary>
    sealed class Photo(Texture picture, RenderCamera camera)
    {
        public readonly Texture Picture = picture;
        public readonly RenderCamera Camera = camera;
        public bool Ready;
    }

    static readonly Dictionary<CarItem, Photo> photos = new();

    /// <summary>The camera every item is photographed with: off until asked, drawing only the render layer.</summary>
    public static RenderCamera BuildRenderCamera()
    {
        var o = new SceneObject("RenderCamera");
        o.SetActive(false);
        o.Transform.Position = new Vector3(0f, -3000f, 0f);
        var camera = ModelStage.StudioCamera(o, LayerNames.RENDER);
        camera.FieldOfView = 30f;
        var render = o.AddComponent<RenderCamera>();
        render.camera = camera;
        render.renderTexture = new RenderTexture(Pixels, Pixels);
        o.SetActive(true);
        return render;
    }

    /// <summary>Shows the item's picture on the image; false when it has none (the tile then shows an icon).</summary>
    public static bool Show(RawImage image, CarItem item)
    {
        image.RenderTexture = null;
        image.Texture = PhotoOf(item) ?? item.GetPreviewImage() ?? (item as Decal)?.DecalMaterial?.Texture
            ?? IconArt.ForTrail((item as Trail)?.trailPrefabPath)?.Texture;
        return image.Texture != null;
    }

    /// <summary>The photo of a model item (none for decals, trails and items with a drawn picture).</summary>
    static Texture? PhotoOf(CarItem item)
    {
        if (item.GetPreviewImage() != null) return null;
        // A picture whose camera went with its scene before filling it is taken again.
        if (photos.TryGetValue(item, out var kept) && !kept.Picture.IsDestroyed && (kept.Ready || World.Live(kept.Camera))) return kept.Picture;
        var camera = RenderCamera.Instance;
        if (camera == null || camera.IsDestroyed) return null;
        SceneObject? model;
        float turn;
        switch (item)
        {
            case Wheel wheel when wheel.wheelPrefab != null:
                model = World.Instantiate(wheel.wheelPrefab);
                wheel.Paint(model);
                turn = 90f;
                break;
            case Topper topper when topper.topperPrefab != null:
                model = World.Instantiate(topper.topperPrefab);
                turn = 0f;
                break;
            case CarData car when DataManager.DefaultCar != null:
                model = World.Instantiate(DataManager.DefaultCar);
                var vehicle = model.GetComponent<VehicleCar>();
                if (vehicle != null)
                {
                    CarCustomiser.ConfigureForCharacter(vehicle, null, false);
                    CarCustomiser.ConfigureMaterial(vehicle, car);
                    vehicle.ShowShadow(false);
                }
                turn = 35f;
                break;
            default:
                return null;
        }
        // A photo is only a picture: nothing of it may act, or be counted, as a car or a pooled piece of the game.
        foreach (var part in model.GetComponentsInChildren<Poolable>(includeInactive: true)) World.DestroyNow(part);
        foreach (var part in model.GetComponentsInChildren<Vehicle>(includeInactive: true)) World.DestroyNow(part);
        var (position, rotation) = Framing(model, turn, camera.camera?.FieldOfView ?? 30f);
        Photo? photo = null;
        var picture = camera.RenderItem(model, position, rotation, _ =>
        {
            photo!.Ready = true;
            World.Destroy(model);
        });
        photos[item] = photo = new Photo(picture, camera);
        return picture;
    }

    /// <summary>
    /// Where a model stands before the camera and how it is turned so that it faces the camera, turned by
    /// <paramref name="turn"/> and seen a little from above, whole, whichever way it is built.
    /// </summary>
    public static (Vector3 Position, Vector3 Rotation) Framing(SceneObject model, float turn, float fieldOfView)
    {
        var facing = Quaternion.Concatenate(Transform.FromEuler(new Vector3(0f, 180f + turn, 0f)), Transform.FromEuler(new Vector3(-Pitch, 0f, 0f)));
        Bounds? all = null;
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.IsActiveAndEnabled || !r.Visible || r.Mesh == null || r.Mesh.VertexCount == 0) continue;
            var b = r.Mesh.Bounds.Transformed(r.Transform.LocalToWorld);
            all = all is { } a ? a.Encapsulate(b) : b;
        }
        var bounds = all ?? new Bounds(Vector3.Zero, Vector3.One * 0.5f);
        // The box as the camera sees it once turned: its middle, and how far it reaches across, up and toward the lens.
        var centre = Vector3.Transform(bounds.Center - model.Transform.Position, facing);
        var reach = Vector3.Zero;
        for (int corner = 0; corner < 8; corner++)
        {
            var offset = new Vector3((corner & 1) == 0 ? -1f : 1f, (corner & 2) == 0 ? -1f : 1f, (corner & 4) == 0 ? -1f : 1f) * bounds.Extents;
            reach = Vector3.Max(reach, Vector3.Abs(Vector3.Transform(offset, facing)));
        }
        float slope = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        float distance = MathF.Max(reach.X, reach.Y) * Margin / slope + reach.Z;
        return (new Vector3(0f, 0f, distance) - centre, Transform.ToEuler(facing));
    }

    /// <summary>The icon a tile shows when its item has no picture (trails), and the lock explanation's category picture.</summary>
    public static Sprite? IconFor(CarCustomisationPanel.Catergories category) => category switch
    {
        CarCustomisationPanel.Catergories.Trails => IconArt.Get(Icon.Trail),
        CarCustomisationPanel.Catergories.Toppers => IconArt.Get(Icon.Crown),
        CarCustomisationPanel.Catergories.Wheels => IconArt.Get(Icon.Wheel),
        CarCustomisationPanel.Catergories.Decals => IconArt.Get(Icon.Sticker),
        _ => IconArt.Get(Icon.Play),
    };

    internal static void Reset() => photos.Clear();
}
