using Tinker;

namespace LaneRacer.Models;

/// <summary>What a town character wears on its head.</summary>
public enum Headwear
{
    /// <summary>A cap with a peak, and a ponytail.</summary>
    Cap,
    /// <summary>A wide straw hat with a band.</summary>
    StrawHat,
    /// <summary>A flying helmet with goggles.</summary>
    FlyingHelmet,
    /// <summary>A tall chef's hat over two hair buns.</summary>
    ChefHat,
    /// <summary>A knitted bobble hat over two bunches.</summary>
    BobbleHat,
}

/// <summary>How one town character looks.</summary>
public sealed record CharacterLook(
    string Id,
    string DisplayName,
    Color Skin,
    Color Top,
    Color Bottom,
    Color Shoes,
    Color Hair,
    Headwear Headwear,
    Color HatColour,
    Color HatAccent);

public enum PetKind
{
    Dog,
    Cat,
    Bird,
    Bunny,
}

/// <summary>How one pet looks.</summary>
public sealed record PetLook(string Id, string DisplayName, PetKind Kind, Color Coat, Color Accent, Color Detail);

/// <summary>The town characters the models can show, by id.</summary>
[Tinker.KeepsStaticState("the fixed list of characters")]
public static class CharacterCatalogue
{
    public static readonly IReadOnlyList<CharacterLook> Characters =
    [
        new("mila", "Mila Sparks", new Color(1f, 0.82f, 0.68f), new Color(1f, 0.5f, 0.1f), new Color(0.2f, 0.38f, 0.8f),
            new Color(0.95f, 0.95f, 0.95f), new Color(0.5f, 0.28f, 0.12f), Headwear.Cap, new Color(0.92f, 0.15f, 0.15f), Color.White),
        new("otto", "Otto Bramble", new Color(0.92f, 0.7f, 0.52f), new Color(0.3f, 0.72f, 0.3f), new Color(0.5f, 0.34f, 0.2f),
            new Color(0.35f, 0.22f, 0.12f), new Color(0.72f, 0.72f, 0.74f), Headwear.StrawHat, new Color(1f, 0.86f, 0.42f), new Color(0.85f, 0.2f, 0.2f)),
        new("juno", "Juno Skye", new Color(0.47f, 0.3f, 0.2f), new Color(0.2f, 0.55f, 0.98f), new Color(0.16f, 0.3f, 0.62f),
            new Color(0.2f, 0.2f, 0.22f), new Color(0.12f, 0.08f, 0.06f), Headwear.FlyingHelmet, new Color(0.95f, 0.66f, 0.28f), new Color(0.6f, 0.88f, 1f)),
        new("tilly", "Tilly Pepper", new Color(0.98f, 0.76f, 0.6f), new Color(0.7f, 0.3f, 0.9f), new Color(1f, 0.55f, 0.75f),
            new Color(0.9f, 0.2f, 0.4f), new Color(0.1f, 0.08f, 0.08f), Headwear.ChefHat, new Color(0.98f, 0.98f, 0.98f), new Color(1f, 0.8f, 0.2f)),
        new("rosie", "Rosie Bloom", new Color(0.96f, 0.78f, 0.64f), new Color(0.25f, 0.82f, 0.78f), new Color(1f, 0.44f, 0.68f),
            new Color(1f, 0.95f, 0.97f), new Color(0.85f, 0.42f, 0.16f), Headwear.BobbleHat, new Color(1f, 0.44f, 0.68f), Color.White),
    ];

    /// <summary>The character with this id, or null.</summary>
    public static CharacterLook? Find(string id)
    {
        foreach (var look in Characters)
            if (look.Id == id) return look;
        return null;
    }
}

/// <summary>The pets the models can show, by id.</summary>
[Tinker.KeepsStaticState("the fixed list of pets")]
public static class PetCatalogue
{
    public static readonly IReadOnlyList<PetLook> Pets =
    [
        new("biscuit", "Biscuit", PetKind.Dog, new Color(0.92f, 0.66f, 0.32f), new Color(0.55f, 0.32f, 0.14f), new Color(0.9f, 0.15f, 0.2f)),
        new("pebble", "Pebble", PetKind.Cat, new Color(0.58f, 0.6f, 0.66f), new Color(0.96f, 0.96f, 0.96f), new Color(0.3f, 0.85f, 0.35f)),
        new("pip", "Pip", PetKind.Bird, new Color(0.2f, 0.75f, 0.95f), new Color(1f, 0.88f, 0.2f), new Color(1f, 0.5f, 0.1f)),
        new("clover", "Clover", PetKind.Bunny, new Color(0.97f, 0.96f, 0.94f), new Color(1f, 0.62f, 0.72f), new Color(0.45f, 0.3f, 0.2f)),
        new("fudge", "Fudge", PetKind.Cat, new Color(0.45f, 0.28f, 0.16f), new Color(1f, 0.9f, 0.75f), new Color(1f, 0.44f, 0.68f)),
    ];

    /// <summary>The pet with this id, or null.</summary>
    public static PetLook? Find(string id)
    {
        foreach (var look in Pets)
            if (look.Id == id) return look;
        return null;
    }
}
