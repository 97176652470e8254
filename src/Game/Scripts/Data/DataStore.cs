using System.Text.Json.Serialization;
using Ospreyvale;
using Tinker;

// Kept out of the global namespace: there it would hide the configuration's own DataStore from the
// publisher code that imports it.
namespace LaneRacer.Data;

/// <summary>The game's catalogue: every character with its car and level decal, the other items, the default vehicle.</summary>
public sealed class DataStore : DataAsset
{
    [JsonPropertyName("defaultProfile")] public string defaultProfilePath = "";
    [JsonIgnore] public VehicleProfile? defaultProfile;
    public CharacterInfo[] characters = [];
    public Decal[] decals = [];
    public Wheel[] wheels = [];
    public Trail[] trails = [];
    public Topper[] toppers = [];

    protected override void OnLoaded()
    {
        string owner = "DataStore " + Name;
        defaultProfile = AssetRefs.Asset<VehicleProfile>(defaultProfilePath, owner);
        characters = WithoutGaps(characters, owner, "character");
        decals = WithoutGaps(decals, owner, "decal");
        wheels = WithoutGaps(wheels, owner, "wheel");
        trails = WithoutGaps(trails, owner, "trail");
        toppers = WithoutGaps(toppers, owner, "topper");
        foreach (var character in characters) character.Resolve(owner + " " + character.characterName);
        ResolveAll(decals, owner);
        ResolveAll(wheels, owner);
        ResolveAll(trails, owner);
        ResolveAll(toppers, owner);
        CheckCharacters(owner);
        ResolveGiftSets();
    }

    /// <summary>Gift sets name characters and items of this catalogue, so they are read once it is whole.</summary>
    void ResolveGiftSets()
    {
        foreach (var character in characters)
        {
            string owner = "DataStore " + Name + " " + character.characterName;
            var set = AssetRefs.Asset<ZQV.UnlockableSet>(character.giftUnlockableSetPath, owner);
            set?.Resolve(this);
            character.giftUnlockableSet = set;
            // Opening a gift unlocks what its set holds: a set without its own character could be opened for ever.
            if (character.isGift && set != null && Array.IndexOf(set.characters, character) < 0)
                OVLog.LogError(owner + ": the gift set '" + set.Name + "' does not give the character itself");
        }
    }

    /// <summary>The gift sets the characters carry, each once.</summary>
    [JsonIgnore] public IEnumerable<ZQV.UnlockableSet> GiftSets =>
        characters.Select(c => c.giftUnlockableSet).OfType<ZQV.UnlockableSet>().Distinct();

    /// <summary>Saves are matched by name, and unlocking touches the car: report data that breaks either.</summary>
    void CheckCharacters(string owner)
    {
        var seen = new HashSet<(string, GameManager.GameTypes)>();
        foreach (var character in characters)
        {
            if (string.IsNullOrEmpty(character.characterName)) OVLog.LogError(owner + ": a character has no name");
            else if (!seen.Add((character.characterName, character.gameType)))
                OVLog.LogError(owner + ": two characters of one game type are called '" + character.characterName + "'");
            if (character.carData == null) OVLog.LogError(owner + ": the character '" + character.characterName + "' has no car");
        }
    }

    static T[] WithoutGaps<T>(T[]? items, string owner, string what) where T : class
    {
        if (items == null) return [];
        var kept = new List<T>(items.Length);
        foreach (var item in items)
        {
            if (item != null) kept.Add(item);
            else OVLog.LogError(owner + ": skipping an empty " + what + " entry");
        }
        return kept.ToArray();
    }

    static void ResolveAll(CarItem[] items, string owner)
    {
        foreach (var item in items) item.Resolve(owner + " " + item.ItemName);
    }
}
