using LaneRacer.Data;
using Ospreyvale;
using Tinker;

/// <summary>
/// Loads the catalogue once, gives every character its save record, reads every item's flags and keeps
/// the ordered lists that the roster, the customisation screen and the missions read.
/// </summary>
[Tinker.ResetsStaticState(nameof(ResetStatics), Order = 2240)]
public static class DataManager
{
    public const string DATA_STORE_PATH = "Data/DataStore";

    // Customisation categories, as the customisation screen numbers them.
    public const int DECALS_CATEGORY = 2;
    public const int WHEELS_CATEGORY = 3;
    public const int TRAILS_CATEGORY = 4;
    public const int TOPPERS_CATEGORY = 5;

    public static DataStore? dataStore;
    /// <summary>The characters by unlock order, latest first; equal indices keep the catalogue's order.</summary>
    public static CharacterInfo[] Characters = [];
    /// <summary>Catalogue and level decals on offer, ordered.</summary>
    public static Decal[] Decals = [];
    public static Wheel[] Wheels = [];
    public static Trail[] Trails = [];
    public static Topper[] Toppers = [];
    /// <summary>One per catalogue character, in the catalogue's order.</summary>
    public static CharacterSave[] characterSaves = [];

    /// <summary>Raised after every reordering.</summary>
    public static event Action? onItemOrderUpdated;

    // Every decal that can be listed, kept whole so that one dropped while hidden comes back once owned.
    static Decal[] allDecals = [];

    public static DataStore? DataStore => dataStore;
    public static VehicleProfile? DefaultProfile => dataStore?.defaultProfile;
    public static ObjectTemplate? DefaultCar => DefaultProfile?.vehiclePrefab;

    public static void Initialize()
    {
        LaneRacer.ContentJson.Register();
        // The catalogue names the item templates, which must exist before it is read.
        LaneRacer.Templates.CustomisationTemplates.Register();
        dataStore = Resources.Load<DataStore>(DATA_STORE_PATH);
        if (dataStore == null)
        {
            OVLog.LogError("no catalogue at '" + DATA_STORE_PATH + "'");
            return;
        }

        var decals = new List<Decal>(dataStore.decals);
        var characters = dataStore.characters;
        var saves = new CharacterSave[characters.Length];
        for (int i = 0; i < characters.Length; i++)
        {
            var character = characters[i];
            var save = new CharacterSave(character);
            saves[i] = save;
            character.saveDetails = save;
            // Rarevad level decals are always owned and never offered.
            if (character.decal != null && character.gameType != GameManager.GameTypes.Rarevad) decals.Add(character.decal);
        }
        characterSaves = saves;
        allDecals = decals.ToArray();
        Decals = allDecals;
        Load();
    }

    /// <summary>Reads the items' flags, orders the lists and builds the roster.</summary>
    public static void Load()
    {
        if (dataStore == null) return;
        LoadAll(dataStore.decals);
        LoadAll(dataStore.wheels);
        LoadAll(dataStore.trails);
        LoadAll(dataStore.toppers);
        OrderByUnlocked();
        CharacterManager.UpdateAvailableCharacters(false);
    }

    static void LoadAll(CarItem[] items)
    {
        foreach (var item in items) item.Load();
    }

    public static void Reset()
    {
        Characters = [];
        Decals = [];
        Wheels = [];
        Trails = [];
        Toppers = [];
        characterSaves = [];
        allDecals = [];
        DecalManager.UpdateAvailableDecals();
        if (dataStore == null) return;
        // The sets point into this catalogue: a fresh catalogue gets fresh sets.
        foreach (var set in dataStore.GiftSets) Resources.Unload(set.Path);
        Resources.Unload(DATA_STORE_PATH);
        dataStore = null;
    }

    /// <summary>Rebuilds the ordered lists, owned things first.</summary>
    public static void OrderByUnlocked()
    {
        if (dataStore == null) return;
        // OrderBy is stable: equal unlock indices keep the catalogue's order.
        Characters = dataStore.characters.OrderByDescending(c => c.saveDetails?.unlockIndex ?? -1).ToArray();
        foreach (var character in Characters) character.Load();
        Decals = Listed(allDecals);
        Wheels = Listed(dataStore.wheels);
        Trails = Listed(dataStore.trails);
        Toppers = Listed(dataStore.toppers);
        DecalManager.UpdateAvailableDecals();
        onItemOrderUpdated?.Invoke();
    }

    /// <summary>The items that are owned or not hidden, in display order.</summary>
    static T[] Listed<T>(T[] items) where T : CarItem =>
        items.Where(item => item.Unlocked || !item.hidden).OrderBy(item => (CarItem)item, CarItemComparer.Instance).ToArray();

    public static CharacterSave? GetCharacterDetails(string characterName)
    {
        foreach (var save in characterSaves)
            if (save.characterName == characterName) return save;
        return null;
    }

    /// <summary>Puts the named character back to its own car and no items.</summary>
    public static void ResetCharacter(string characterName)
    {
        if (dataStore == null) return;
        foreach (var character in dataStore.characters)
            if (character.saveDetails?.characterName == characterName) character.saveDetails.ResetSelections();
    }

    /// <summary>Takes an item that is no longer owned off every character that had it selected.</summary>
    public static void LockCustomizationByName(string customizationName)
    {
        foreach (var save in characterSaves) save.ClearSelectionOf(customizationName);
    }

    /// <summary>Something not hidden and not yet seen among the cars, decals, wheels, trails and toppers on offer.</summary>
    public static bool IsNewItemAvailable() =>
        IsNewItemAvailable(CarManager.Cars) || IsNewItemAvailable(DecalManager.AvailableDecals) || IsNewItemAvailable(Wheels)
        || IsNewItemAvailable(Trails) || IsNewItemAvailable(Toppers);

    public static bool IsNewItemAvailable(CarItem[] items)
    {
        foreach (var item in items)
            if (!item.hidden && !item.Viewed) return true;
        return false;
    }

    public static void MarkAllAsViewed(CarItem[] items)
    {
        foreach (var item in items)
            if (!item.hidden) item.MarkAsViewed();
    }

    public static void DebugUnlockAllCarCustomisations()
    {
        for (int category = DECALS_CATEGORY; category <= TOPPERS_CATEGORY; category++) DebugUnlockAllOfXTypeCarItems(category);
        OrderByUnlocked();
    }

    /// <summary>Unlocks every locked item of one customisation category; other categories only reorder.</summary>
    public static void DebugUnlockAllOfXTypeCarItems(int category)
    {
        CarItem[] items = category switch
        {
            DECALS_CATEGORY => Decals,
            WHEELS_CATEGORY => Wheels,
            TRAILS_CATEGORY => Trails,
            TOPPERS_CATEGORY => Toppers,
            _ => [],
        };
        foreach (var item in items)
            if (!item.Unlocked) item.Unlock();
        OrderByUnlocked();
    }

    /// <summary>Tests: also forgets who listens for reorderings.</summary>
    internal static void ResetStatics()
    {
        Reset();
        onItemOrderUpdated = null;
    }
}
