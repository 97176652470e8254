/// <summary>The decals on offer and a character's chosen one.</summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2720)]
public static class DecalManager
{
    /// <summary>The listed decals less the level decals of hidden characters the player does not have.</summary>
    public static Decal[] AvailableDecals = [];

    internal static void Reset() => AvailableDecals = [];

    public static void UpdateAvailableDecals()
    {
        var available = new List<Decal>(DataManager.Decals.Length);
        foreach (var decal in DataManager.Decals)
        {
            if (decal is CharacterDecal { character: { } owner } && owner.hiddenCharacter && !owner.Unlocked) continue;
            available.Add(decal);
        }
        AvailableDecals = available.ToArray();
    }

    /// <summary>The listed decal the character has selected, or none.</summary>
    public static Decal? GetCurrentDecal(CharacterInfo? character) =>
        CustomisationLookup.Find(DataManager.Decals, character?.saveDetails?.currentDecalName.Value);

    public static bool HasUnlockedCharacterDecal()
    {
        foreach (var decal in DataManager.Decals)
            if (decal is CharacterDecal && decal.Unlocked) return true;
        return false;
    }
}
