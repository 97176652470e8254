using Ospreyvale;
using Tinker;
using GameTypes = GameManager.GameTypes;

/// <summary>
/// The cars on offer (those of the roster's characters) and the painted body materials, one per car and
/// kind of renderer, so every car of one kind shares its material.
/// </summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2510)]
public static class CarManager
{
    /// <summary>The cars of the current game mode's listed characters, each once, in the characters' order.</summary>
    public static CarData[] Cars = [];

    static readonly Dictionary<CarData, Material> combinedCarMaterials = new();
    static readonly Dictionary<CarData, Material> partsCarMaterials = new();
    static readonly Dictionary<CarData, Material> jetMaterials = new();
    static bool listening;

    public static void Initialize()
    {
        UpdateAvailableCars();
        if (listening) return;
        CharacterManager.onAvailableCarsUpdated += UpdateAvailableCars;
        listening = true;
    }

    public static void Shutdown()
    {
        CharacterManager.onAvailableCarsUpdated -= UpdateAvailableCars;
        listening = false;
        Cars = [];
        combinedCarMaterials.Clear();
        partsCarMaterials.Clear();
        jetMaterials.Clear();
    }

    public static void UpdateAvailableCars()
    {
        var gameType = GameManager.Instance?.gameType ?? GameTypes.None;
        var cars = new List<CarData>();
        foreach (var character in DataManager.Characters)
        {
            if (character.gameType != gameType || (character.hiddenCharacter && !character.Unlocked)) continue;
            var car = character.carData;
            if (car != null && !cars.Contains(car)) cars.Add(car);
        }
        Cars = cars.ToArray();
    }

    /// <summary>The car's painted copy of the body (<paramref name="combined"/>) or parts material.</summary>
    public static Material? ColorMaterialForCar(CarData? carData, Material? material, bool combined) =>
        combined
            ? Painted(combinedCarMaterials, carData, material, carData?.primaryColour)
            : Painted(partsCarMaterials, carData, material, carData?.secondaryColour);

    /// <summary>The car's painted copy of a boost vehicle's body material.</summary>
    public static Material? ColorMaterialForJet(CarData? carData, Material? material) =>
        Painted(jetMaterials, carData, material, carData?.primaryColour);

    /// <summary>
    /// The cached material of the car, made on first request from the given one. The named colours are
    /// what the car's shaders read; the plain colour is what the desktop renderer paints with.
    /// </summary>
    static Material? Painted(Dictionary<CarData, Material> cache, CarData? carData, Material? material, Color? paint)
    {
        if (carData == null || material == null) return material;
        if (cache.TryGetValue(carData, out var cached)) return cached;
        var copy = ApplyColor(material, carData);
        copy.Colour = paint!.Value;
        cache[carData] = copy;
        return copy;
    }

    public static Material ApplyColor(Material material, CarData carData)
    {
        var copy = material.Clone();
        copy.Name = material.Name + " " + carData.ItemName;
        copy.SetColor(LaneRacer.Models.VehicleNames.PrimaryColour, carData.primaryColour);
        copy.SetColor(LaneRacer.Models.VehicleNames.SecondaryColour, carData.secondaryColour);
        copy.SetColor(LaneRacer.Models.VehicleNames.TertiaryColour, carData.tertiaryColour);
        return copy;
    }

    /// <summary>The character's chosen car when it is on offer, else the character's own; none without a character.</summary>
    public static CarData? GetCarDataForCharacter(CharacterInfo? character)
    {
        if (character == null) return null;
        var name = character.saveDetails?.currentCarName.Value;
        if (name != null)
            foreach (var car in Cars)
                if (car.ItemName == name) return car;
        return character.carData;
    }

    public static string GetCurrentCarName(CharacterInfo? character) => GetCarDataForCharacter(character)?.ItemName ?? "";

    /// <summary>Tests: forgets the cars, the materials and the subscription.</summary>
    internal static void Reset() => Shutdown();
}
