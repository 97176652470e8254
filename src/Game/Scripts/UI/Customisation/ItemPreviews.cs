using System.Numerics;
using LaneRacer.Templates;
using Tinker;

/// <summary>
/// The pictures on the customisation tiles: each wheel, topper and car is photographed once from its model
/// and the picture kept for the rest of the run of the program; decals show their own painting, trails an icon.
/// </summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2740)]
public static class ItemPreviews
{
    public const int Pixels = 192;

    static readonly Dictionary<CarItem, ModelStage> stages = new();

    /// <summary>Shows the item's picture on the image; false when it has none (the tile then shows an icon).</summary>
    public static bool Show(RawImage image, CarItem item)
    {
        image.Texture = null;
        image.RenderTexture = null;
        var photo = Photo(item);
        if (photo != null) image.RenderTexture = photo;
        else image.Texture = item.GetPreviewImage() ?? (item as Decal)?.DecalMaterial?.Texture;
        return image.Texture != null || image.RenderTexture != null;
    }

    /// <summary>The photo of a model item (none for decals, trails and items with a drawn picture).</summary>
    static RenderTexture? Photo(CarItem item)
    {
        if (item.GetPreviewImage() != null) return null;
        switch (item)
        {
            case Wheel wheel when wheel.wheelPrefab != null:
                return Photo(item, () => World.Instantiate(wheel.wheelPrefab), new Vector3(0f, 90f, 0f));
            case Topper topper when topper.topperPrefab != null:
                return Photo(item, () => World.Instantiate(topper.topperPrefab), Vector3.Zero);
            case CarData car when DataManager.DefaultCar != null:
                return Photo(item, () =>
                {
                    var model = World.Instantiate(DataManager.DefaultCar);
                    var vehicle = model.GetComponent<VehicleCar>();
                    if (vehicle != null)
                    {
                        CarCustomiser.ConfigureForCharacter(vehicle, null, false);
                        CarCustomiser.ConfigureMaterial(vehicle, car);
                        vehicle.ShowShadow(false);
                    }
                    return model;
                }, new Vector3(0f, 35f, 0f));
            default:
                return null;
        }
    }

    /// <summary>The icon a tile shows when its item has no picture (trails), and the lock explanation's category picture.</summary>
    public static Sprite? IconFor(CarCustomisationPanel.Catergories category) => category switch
    {
        CarCustomisationPanel.Catergories.Trails => IconArt.Get(Icon.Star),
        CarCustomisationPanel.Catergories.Toppers => IconArt.Get(Icon.Crown),
        CarCustomisationPanel.Catergories.Wheels => IconArt.Get(Icon.Settings),
        CarCustomisationPanel.Catergories.Decals => IconArt.Get(Icon.Star),
        _ => IconArt.Get(Icon.Play),
    };

    static RenderTexture Photo(CarItem item, Func<SceneObject> build, Vector3 turn)
    {
        if (stages.TryGetValue(item, out var stage) && World.Live(stage)) return stage.Target;
        stage = ModelStage.Create("Preview " + item.ItemName, Pixels, Pixels, continuous: false);
        var model = build();
        // A photo is only a picture: nothing of it may act, or be counted, as a car or a pooled piece of the game.
        foreach (var part in model.GetComponentsInChildren<Poolable>(includeInactive: true)) World.DestroyNow(part);
        foreach (var part in model.GetComponentsInChildren<Vehicle>(includeInactive: true)) World.DestroyNow(part);
        model.Transform.LocalEulerAngles = turn;
        stage.Show(model);
        stages[item] = stage;
        return stage.Target;
    }

    internal static void Reset() => stages.Clear();
}
