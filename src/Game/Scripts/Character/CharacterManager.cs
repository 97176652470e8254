using System.Globalization;
using Ospreyvale;
using Tinker;
using GameTypes = GameManager.GameTypes;

/// <summary>
/// The roster: the characters of the current game mode in display order, the current character, and the
/// stud prices of the locked ones. All unlocking goes through here, so the unlock order stays right.
/// </summary>
[Tinker.ResetsStaticState(nameof(ResetStatics), Order = 2250)]
public static class CharacterManager
{
    public const string CHARACTER_PRICES_PATH = "Data/CharacterPrices";
    public const string PURCHASE_CATEGORY = "Character";
    /// <summary>Puts priced locked characters behind the free ones.</summary>
    const int PricedLockedPenalty = 10;

    static CharacterInfo? currentCharacterInternal;
    /// <summary>The roster in display order, or none before the first build and after shutdown.</summary>
    public static CharacterInfo[]? Characters;
    static int[]? characterPrices;

    /// <summary>Raised after every roster rebuild.</summary>
    public static event Action? onAvailableCarsUpdated;

    /// <summary>The carousel, the unlock reveal and the menu tutorial.</summary>
    public static IRosterScreens screens = new MenuRosterScreens();

    public static CharacterInfo? CurrentCharacter
    {
        get => currentCharacterInternal;
        set
        {
            currentCharacterInternal = value;
            var game = GameManager.Instance;
            if (value != null && game != null)
                OVPlayerPrefs.SetString(PlayerKeys.CurrentCharacter(game.gameType), value.characterName);
        }
    }

    /// <summary>The price table, loaded once.</summary>
    public static IReadOnlyList<int>? CharacterPrices => characterPrices;

    public static void Initialize() => LoadCharacterPrices();

    public static void Shutdown()
    {
        currentCharacterInternal = null;
        Characters = null;
        characterPrices = null;
    }

    public static void LoadCharacterPrices()
    {
        if (characterPrices != null) return;
        var text = Resources.Load<TextAsset>(CHARACTER_PRICES_PATH);
        if (text == null)
        {
            OVLog.LogError("no price table at '" + CHARACTER_PRICES_PATH + "'; characters without a fixed price are free");
            characterPrices = [];
            return;
        }
        characterPrices = ParsePrices(text.Text, CHARACTER_PRICES_PATH);
    }

    /// <summary>
    /// One whole number of studs per line. A line break at the end is allowed (editors add one); any other
    /// line that is not a price is reported and left out.
    /// </summary>
    public static int[] ParsePrices(string text, string source)
    {
        var prices = new List<int>();
        var lines = text.Split('\n');
        int last = lines.Length - 1;
        while (last >= 0 && lines[last].Trim().Length == 0) last--;
        for (int i = 0; i <= last; i++)
        {
            var line = lines[i].Trim();
            if (int.TryParse(line, NumberStyles.Integer, CultureInfo.InvariantCulture, out int price) && price >= 0)
                prices.Add(price);
            else
                OVLog.LogError("line " + (i + 1).ToString(CultureInfo.InvariantCulture) + " of '" + source + "' is not a price: '" + line + "'");
        }
        if (prices.Count == 0)
            OVLog.LogError("the price table '" + source + "' holds no price; characters without a fixed price are free");
        return prices.ToArray();
    }

    /// <summary>Rebuilds the roster, optionally reloads the current character, and tells the car list.</summary>
    public static void UpdateAvailableCharacters(bool loadCurrentCharacter)
    {
        var game = GameManager.Instance;
        var source = DataManager.Characters;
        List<CharacterInfo> roster;
        if (game != null && game.gameType != GameTypes.None)
        {
            roster = new List<CharacterInfo>(source.Length);
            foreach (var character in source)
                if (IsCharacterAvailable(character, game.gameType)) roster.Add(character);
        }
        else
        {
            roster = new List<CharacterInfo>(source);
        }

        // Prices count the unlocked characters of the roster being built, not of the one it replaces.
        int unlocked = CountPricedUnlocked(roster);
        var keys = new Dictionary<CharacterInfo, int>(roster.Count);
        foreach (var character in roster)
        {
            int index = character.saveDetails?.unlockIndex ?? -1;
            bool priced = !character.Unlocked && PriceFor(character, unlocked) > 0;
            keys[character] = priced ? index - PricedLockedPenalty : index;
        }
        // OrderBy is stable: equal keys keep the order of the catalogue's unlock list.
        Characters = roster.OrderByDescending(c => keys[c]).ToArray();

        if (loadCurrentCharacter) LoadCurrentCharacter();
        onAvailableCarsUpdated?.Invoke();
    }

    /// <summary>The saved choice, else the first unlocked character, else the starting one, else the first.</summary>
    public static void LoadCurrentCharacter()
    {
        var roster = Characters ?? [];
        var game = GameManager.Instance;
        string name = game != null ? OVPlayerPrefs.GetString(PlayerKeys.CurrentCharacter(game.gameType), PlayerKeys.CurrentCharacterDefault) : "";
        CharacterInfo? chosen = null;
        foreach (var character in roster)
        {
            if (name.Length == 0 ? character.Unlocked : character.characterName == name)
            {
                chosen = character;
                break;
            }
        }
        if (chosen == null)
            foreach (var character in roster)
                if (character.startingCharacter)
                {
                    chosen = character;
                    break;
                }
        if (chosen == null && roster.Length > 0) chosen = roster[0];
        if (chosen == null) Log.Warning("CharacterManager: the roster is empty, so there is no current character");
        CurrentCharacter = chosen;
    }

    /// <summary>The first start: no character of the roster is owned yet.</summary>
    public static bool ShouldShowIntroPanel()
    {
        if (Characters == null) return true;
        foreach (var character in Characters)
            if (character.Unlocked) return false;
        return true;
    }

    public static bool IsInRoster(CharacterInfo? character) => character != null && Characters != null && Array.IndexOf(Characters, character) >= 0;

    public static bool IsCharacterAvailable(CharacterInfo character) =>
        IsCharacterAvailable(character, GameManager.Instance?.gameType ?? GameTypes.None);

    public static bool IsCharacterAvailable(CharacterInfo character, GameTypes gameType) =>
        character.gameType == gameType && (character.Unlocked || !character.hiddenCharacter);

    /// <summary>A fixed price when set, else the table's entry for how many priced characters are owned.</summary>
    public static int GetPriceForCharacter(CharacterInfo character) =>
        character.overridePrice > 0 ? character.overridePrice : GetPriceBasedOnUnlockedCharacters();

    public static int GetPriceBasedOnUnlockedCharacters() => PriceFromTable(CountPricedUnlocked(Characters));

    static int PriceFor(CharacterInfo character, int pricedUnlocked) =>
        character.overridePrice > 0 ? character.overridePrice : PriceFromTable(pricedUnlocked);

    static int PriceFromTable(int pricedUnlocked)
    {
        LoadCharacterPrices();
        var table = characterPrices!;
        if (table.Length == 0) return 0;
        return table[Math.Min(pricedUnlocked, table.Length - 1)];
    }

    /// <summary>Owned characters without a fixed price; those with one never raise the others' price.</summary>
    static int CountPricedUnlocked(IEnumerable<CharacterInfo>? roster)
    {
        int count = 0;
        if (roster == null) return 0;
        foreach (var character in roster)
            if (character.Unlocked && character.overridePrice < 0) count++;
        return count;
    }

    public static bool CanPurchaseCharacter(CharacterInfo character, bool checkPrice)
    {
        if (character.Unlocked) return false;
        if (!checkPrice) return true;
        var wallet = PersistentManager.Instance;
        return wallet != null && wallet.totalStuds.Value >= GetPriceForCharacter(character);
    }

    public static bool IsAnyCharacterAvailableForPurchase()
    {
        if (Characters == null) return false;
        foreach (var character in Characters)
            if (CanPurchaseCharacter(character, true)) return true;
        return false;
    }

    public static void PurchaseCurrentCharacter() => PurchaseCharacter(CurrentCharacter);

    /// <summary>Buys a locked roster character with studs, then reveals it and saves at once.</summary>
    public static void PurchaseCharacter(CharacterInfo? character)
    {
        if (character == null || character.Unlocked)
        {
            screens.ShrugSelectedCharacter();
            return;
        }
        // Only a roster character can be unlocked; taking studs for any other would buy nothing.
        if (!IsInRoster(character))
        {
            OVLog.LogError("'" + character.characterName + "' is not in the roster and cannot be bought");
            screens.ShrugSelectedCharacter();
            return;
        }
        var wallet = PersistentManager.Instance;
        if (wallet == null)
        {
            OVLog.LogError("no stud wallet to buy '" + character.characterName + "' with");
            screens.ShrugSelectedCharacter();
            return;
        }
        wallet.SpendCurrency(GetPriceForCharacter(character), character.characterName, PURCHASE_CATEGORY,
            () =>
            {
                UnlockCharacter(character);
                ShowCharacterUnlock(character, null);
                OVPlayerPrefs.Save();
            },
            screens.ShrugSelectedCharacter);
    }

    /// <summary>Unlocks a roster character as the next in unlock order, with its car.</summary>
    public static void UnlockCharacter(CharacterInfo? character)
    {
        if (character == null || !IsInRoster(character) || character.Unlocked || character.saveDetails == null) return;
        int index = 0;
        foreach (var other in Characters!)
            if (other.Unlocked) index++;
        character.saveDetails.Unlock(index);
        character.carData?.Unlock(purchased: false);
        AfterOwnershipChange(character);
    }

    public static void LockCharacter(CharacterInfo? character)
    {
        if (character == null || !character.Unlocked) return;
        character.saveDetails!.Lock();
        character.carData?.Lock();
        AfterOwnershipChange(character);
    }

    static void AfterOwnershipChange(CharacterInfo character)
    {
        UpdateAvailableCharacters(false);
        // A hidden character's level decal is offered only while the character is owned.
        if (character.hiddenCharacter) DecalManager.UpdateAvailableDecals();
        screens.UpdateCharacterSelectManager();
    }

    /// <summary>Reveals an unlocked character (the current one when none is given).</summary>
    public static void ShowCharacterUnlock(CharacterInfo? characterToUnlock, Action? onComplete)
    {
        var character = characterToUnlock ?? CurrentCharacter;
        ShowCharacterUnlocks(character == null ? [] : [character], onComplete);
    }

    public static void ShowCharacterUnlocks(IReadOnlyList<CharacterInfo> unlocks, Action? onComplete)
    {
        UpdateAvailableCharacters(false);
        screens.ShowCharacterUnlock(unlocks, onComplete);
        screens.CharacterPurchased();
    }

    /// <summary>Tests: forgets everything, listeners and screens included.</summary>
    internal static void ResetStatics()
    {
        Shutdown();
        onAvailableCarsUpdated = null;
        screens = new MenuRosterScreens();
    }
}
