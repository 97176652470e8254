using Ospreyvale;

/// <summary>
/// Buying items with studs and storing a character's choice of them. Choices and purchases are saved at
/// once, so they survive a quit.
/// </summary>
public static class CustomisationStore
{
    /// <summary>The save field that holds the character's choice of this kind of item.</summary>
    public static ObservablePrefString? SelectionFor(CharacterInfo character, CarItem item)
    {
        var save = character.saveDetails;
        if (save == null) return null;
        return item switch
        {
            CarData => save.currentCarName,
            Decal => save.currentDecalName,
            Wheel => save.currentWheelName,
            Trail => save.currentTrailName,
            Topper => save.currentTopperName,
            _ => null,
        };
    }

    /// <summary>Stores the item as the character's choice; a locked item can only be looked at, never chosen.</summary>
    public static bool Select(CharacterInfo character, CarItem item)
    {
        if (!item.Unlocked) return false;
        var selection = SelectionFor(character, item);
        if (selection == null) return false;
        selection.Value = item.ItemName;
        OVPlayerPrefs.Save();
        return true;
    }

    public static bool IsSelected(CharacterInfo character, CarItem item) => SelectionFor(character, item)?.Value == item.ItemName;

    /// <summary>
    /// Pays the item's price when the wallet holds enough, then unlocks it, chooses it for the character,
    /// reorders the lists and saves. Items that come another way than studs cannot be bought.
    /// </summary>
    public static void Purchase(CharacterInfo character, CarItem item, Action? onSuccess, Action? onFailure)
    {
        var wallet = PersistentManager.Instance;
        if (item.Unlocked || item.customUnlockSource || wallet == null)
        {
            onFailure?.Invoke();
            return;
        }
        wallet.SpendCurrency(item.GetPrice(), item.ItemName, item.GetType().Name, () =>
        {
            item.Unlock();
            Select(character, item);
            DataManager.OrderByUnlocked();
            OVPlayerPrefs.Save();
            onSuccess?.Invoke();
        }, onFailure);
    }
}
