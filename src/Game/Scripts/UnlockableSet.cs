using System.Text.Json.Serialization;
using LaneRacer.Data;
using Ospreyvale;
using Tinker;

namespace ZQV;

/// <summary>
/// A gift: characters, customisation items and a stud bonus given all at once, with a reveal that shows each
/// in turn. The contents name catalogue entries; they are found in the catalogue once it has loaded.
/// </summary>
public sealed class UnlockableSet : DataAsset
{
    public const string STUD_BONUS_KEY = "StudBonus";
    public const string MagnetIcon = "Store/Ability/Icon_Mega_Magnet";
    public const string MagnetTerm = "Store/MegaMagnetUnlocked";
    public const string StudDoublerIcon = "Store/Ability/Icon_Stud_Doubler";
    public const string StudDoublerTerm = "Store/StudDoublerDesc";

    [JsonPropertyName("characters")] public string[] characterNames = [];
    [JsonPropertyName("decals")] public string[] decalNames = [];
    [JsonPropertyName("toppers")] public string[] topperNames = [];
    [JsonPropertyName("wheels")] public string[] wheelNames = [];
    [JsonPropertyName("trails")] public string[] trailNames = [];
    [JsonIgnore] public CharacterInfo[] characters = [];
    [JsonIgnore] public Decal[] decals = [];
    [JsonIgnore] public Topper[] toppers = [];
    [JsonIgnore] public Wheel[] wheels = [];
    [JsonIgnore] public Trail[] trails = [];
    public bool unlocksMagnet;
    public bool grantsStudDoubler;
    /// <summary>The bonus a new player starts with; the stored value wins once there is one.</summary>
    public int studBonus;

    /// <summary>What the last claim paid and the reveal has not shown yet.</summary>
    int bonusToShow;

    /// <summary>The set's text form, which its stud-bonus key starts with.</summary>
    [JsonIgnore] public string SetText => Name + " (" + typeof(UnlockableSet).FullName + ")";

    [JsonIgnore]
    public int StudBonus
    {
        get => OVPlayerPrefs.GetInt(PlayerKeys.GiftSetStudBonus(SetText), 0);
        set
        {
            OVPlayerPrefs.SetInt(PlayerKeys.GiftSetStudBonus(SetText), value);
            OVPlayerPrefs.Save();
        }
    }

    string CollectedKey => PlayerKeys.StudsCollected(Name);

    protected override void OnLoaded()
    {
        if (!OVPlayerPrefs.HasKey(PlayerKeys.GiftSetStudBonus(SetText))) StudBonus = studBonus;
    }

    /// <summary>Finds the named contents in the catalogue; a name it lacks is logged and left out.</summary>
    public void Resolve(DataStore store)
    {
        string owner = "UnlockableSet " + Name;
        characters = Find(characterNames, store.characters, c => c.characterName, owner, "character");
        decals = Find(decalNames, store.decals, d => d.ItemName, owner, "decal");
        toppers = Find(topperNames, store.toppers, t => t.ItemName, owner, "topper");
        wheels = Find(wheelNames, store.wheels, w => w.ItemName, owner, "wheel");
        trails = Find(trailNames, store.trails, t => t.ItemName, owner, "trail");
    }

    static T[] Find<T>(string[]? names, T[] catalogue, Func<T, string> nameOf, string owner, string what)
    {
        if (names == null || names.Length == 0) return [];
        var found = new List<T>(names.Length);
        foreach (var name in names)
        {
            T? match = default;
            foreach (var entry in catalogue)
                if (nameOf(entry) == name)
                {
                    match = entry;
                    break;
                }
            if (match != null) found.Add(match);
            else OVLog.LogError(owner + ": the catalogue has no " + what + " '" + name + "'");
        }
        return found.ToArray();
    }

    /// <summary>Gives everything in the set: the characters through the roster, then the items, then the bonus.</summary>
    public void Unlock()
    {
        OVLog.LogInfo("UnlockableSet::Unlock - Unlocking " + Name);
        foreach (var character in characters) CharacterManager.UnlockCharacter(character);
        var items = ContentList();
        // A gift is not a purchase: it must not be reported as a customisation bought.
        foreach (var item in items) item.Unlock(purchased: false);
        // Gift-only items are listed once owned.
        if (items.Count > 0) DataManager.OrderByUnlocked();
        ClaimStudBonus();
    }

    /// <summary>Pays the bonus once per set; true when this call paid it.</summary>
    public bool ClaimStudBonus()
    {
        int bonus = StudBonus;
        if (bonus == 0 || OVPlayerPrefs.GetBool(CollectedKey, false)) return false;
        var wallet = PersistentManager.Instance;
        if (wallet == null)
        {
            OVLog.LogError("UnlockableSet " + Name + ": no stud wallet to pay the bonus into; it stays unclaimed");
            return false;
        }
        wallet.EarnCurrency(bonus, "UnlockableSet " + Name);
        OVPlayerPrefs.SetBool(CollectedKey, true);
        bonusToShow = bonus;
        return true;
    }

    /// <summary>The characters, then the items, then the abilities, then the bonus, each after the last has closed.</summary>
    public void ShowContentUnlocks(Action? onComplete) =>
        ShowCharacterUnlocks(() => ShowItemUnlocks(() => ShowFeatureUnlocks(() => ShowStudBonus(onComplete))));

    public void ShowCharacterUnlocks(Action? onComplete) => CharacterManager.ShowCharacterUnlocks([.. characters], onComplete);

    /// <summary>A new list each time, so a reveal that works through it leaves the set whole.</summary>
    public List<CarItem> ContentList()
    {
        var list = new List<CarItem>(decals.Length + toppers.Length + wheels.Length + trails.Length);
        list.AddRange(decals);
        list.AddRange(toppers);
        list.AddRange(wheels);
        list.AddRange(trails);
        return list;
    }

    public void ShowItemUnlocks(Action? onComplete)
    {
        var panel = PanelManager.Instance?.GetPanel<CarItemUnlockPanel>();
        if (panel == null) onComplete?.Invoke();
        else panel.ShowCarItemUnlocks(ContentList(), onComplete);
    }

    /// <summary>The magnet, then the stud doubler, for those the set lists.</summary>
    public void ShowFeatureUnlocks(Action? onComplete)
    {
        var panel = PanelManager.Instance?.GetPanel<AbilityUnlockPanel>();
        if (panel == null)
        {
            onComplete?.Invoke();
            return;
        }
        Action? afterMagnet = grantsStudDoubler ? () => panel.ShowUnlock(StudDoublerIcon, StudDoublerTerm, onComplete) : onComplete;
        if (unlocksMagnet) panel.ShowUnlock(MagnetIcon, MagnetTerm, afterMagnet);
        else afterMagnet?.Invoke();
    }

    /// <summary>
    /// Shows the bonus the last claim paid, once; a set that paid nothing (no bonus, or paid before) goes straight on.
    /// </summary>
    public void ShowStudBonus(Action? onComplete)
    {
        int amount = bonusToShow;
        var panel = PanelManager.Instance?.GetPanel<StudRewardPanel>();
        if (amount == 0 || panel == null)
        {
            onComplete?.Invoke();
            return;
        }
        bonusToShow = 0;
        panel.ShowReward(amount, onComplete);
    }
}
