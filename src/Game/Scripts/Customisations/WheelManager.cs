/// <summary>Finds the default wheels and a character's chosen ones.</summary>
public static class WheelManager
{
    /// <summary>The listed wheel with the empty name; none when the catalogue lacks it.</summary>
    public static Wheel? GetDefaultWheel()
    {
        foreach (var wheel in DataManager.Wheels)
            if (wheel.ItemName.Length == 0) return wheel;
        return null;
    }

    /// <summary>The listed wheel the character has chosen, else the default wheels.</summary>
    public static Wheel? GetCurrentWheel(CharacterInfo? character) =>
        CustomisationLookup.Find(DataManager.Wheels, character?.saveDetails?.currentWheelName.Value) ?? GetDefaultWheel();
}

/// <summary>Finds a character's chosen trail.</summary>
public static class TrailManager
{
    public static Trail? GetCurrentTrail(CharacterInfo? character) =>
        CustomisationLookup.Find(DataManager.Trails, character?.saveDetails?.currentTrailName.Value);

    /// <summary>The player owns a trail that has an effect to show.</summary>
    public static bool HasUnlockedTrail()
    {
        foreach (var trail in DataManager.Trails)
            if (trail.Unlocked && trail.trailPrefab != null) return true;
        return false;
    }
}

/// <summary>Finds a character's chosen topper.</summary>
public static class TopperManager
{
    public static Topper? GetCurrentTopper(CharacterInfo? character) =>
        CustomisationLookup.Find(DataManager.Toppers, character?.saveDetails?.currentTopperName.Value);
}

/// <summary>The one lookup every item manager shares: the first listed item of the saved name.</summary>
public static class CustomisationLookup
{
    public static T? Find<T>(T[] items, string? name) where T : CarItem
    {
        if (name == null) return null;
        foreach (var item in items)
            if (item.ItemName == name) return item;
        return null;
    }
}
