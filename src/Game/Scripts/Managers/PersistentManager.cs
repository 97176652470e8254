using Ospreyvale;
using Tinker;
using GameTypes = GameManager.GameTypes;

/// <summary>
/// The stud wallet, with the count of finished runs and the player level over every game mode. It lives on
/// a persistent object so the menus, the race and the start-up managers all reach the same wallet.
/// </summary>
public sealed class PersistentManager : Singleton<PersistentManager>
{
    public const string OBJECT_NAME = "CurrencyManager";

    public readonly ObservablePrefInt totalStuds = new();
    public readonly ObservablePrefInt totalRounds = new();
    public readonly Observable<int> totalPlayerLevel = new(1);

    public Observable<int> TotalStuds => totalStuds;
    public Observable<int> TotalRounds => totalRounds;
    public Observable<int> TotalPlayerLevel => totalPlayerLevel;
    public bool CanSwitchWorlds => totalPlayerLevel.Value > 1;

    /// <summary>Creates the wallet's persistent object unless one exists.</summary>
    public static void Initialize()
    {
        if (Instance != null) return;
        var o = new SceneObject(OBJECT_NAME);
        o.DontDestroyOnLoad();
        o.AddComponent<PersistentManager>();
    }

    protected override void OnCreate()
    {
        totalStuds.Initialize(PlayerKeys.TotalStuds, PlayerKeys.TotalStudsDefault);
        totalRounds.Initialize(PlayerKeys.TotalRounds, PlayerKeys.TotalRoundsDefault);
        UpdateTotalLevel();
        base.OnCreate();
    }

    /// <summary>Adds studs. The source only says why, for the record; a negative amount is refused.</summary>
    public void EarnCurrency(int amount, string source)
    {
        if (amount < 0)
        {
            OVLog.LogError("refusing to earn " + amount + " studs (" + source + ")");
            return;
        }
        // A wallet that would overflow stays full instead of wrapping round to a debt.
        totalStuds.Value = (int)Math.Min(int.MaxValue, (long)totalStuds.Value + amount);
    }

    /// <summary>Pays when the wallet holds enough, then calls <paramref name="onSuccess"/>; otherwise <paramref name="onFailure"/>.</summary>
    public void SpendCurrency(int amount, string itemName, string itemCategory, Action? onSuccess, Action? onFailure)
    {
        if (amount < 0)
        {
            // A negative price would pay the player for the item.
            OVLog.LogError("refusing a price of " + amount + " studs for " + itemCategory + " '" + itemName + "'");
            onFailure?.Invoke();
            return;
        }
        if (totalStuds.Value < amount)
        {
            onFailure?.Invoke();
            return;
        }
        totalStuds.Value -= amount;
        onSuccess?.Invoke();
    }

    /// <summary>One plus the levels gained in every game mode.</summary>
    public void UpdateTotalLevel()
    {
        int total = 1;
        foreach (var type in Enum.GetValues<GameTypes>())
        {
            int level = OVPlayerPrefs.GetInt(PlayerKeys.PlayerLevel(type), PlayerKeys.PlayerLevelDefault);
            if (level > 1) total += level - 1;
        }
        totalPlayerLevel.Value = total;
    }
}
