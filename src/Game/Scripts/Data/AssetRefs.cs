using Ospreyvale;
using Tinker;

/// <summary>Resolves the paths that authored data uses for templates, images and other assets.</summary>
internal static class AssetRefs
{
    /// <summary>The template at the path; null for an empty path, null and logged for a missing one.</summary>
    public static ObjectTemplate? Template(string? path, string owner)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var template = Resources.Load<ObjectTemplate>(path);
        if (template == null) OVLog.LogError(owner + ": no template at '" + path + "'");
        return template;
    }

    /// <summary>The named animation controller; null for an empty name, null and logged for an unknown one.</summary>
    public static AnimatorController? Controller(string? path, string owner)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var controller = VehicleAnimations.Find(path);
        if (controller == null) OVLog.LogError(owner + ": no animation controller at '" + path + "'");
        return controller;
    }

    public static Texture? Texture(string? path, string owner)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var texture = Resources.Load<Texture>(path);
        if (texture == null) OVLog.LogError(owner + ": no image at '" + path + "'");
        return texture;
    }

    public static Sprite? Sprite(string? path, string owner)
    {
        var texture = Texture(path, owner);
        return texture == null ? null : new Sprite(texture) { Name = texture.Name };
    }

    public static T? Asset<T>(string? path, string owner) where T : DataAsset
    {
        if (string.IsNullOrEmpty(path)) return null;
        var asset = Resources.Load<T>(path);
        if (asset == null) OVLog.LogError(owner + ": no " + typeof(T).Name + " at '" + path + "'");
        return asset;
    }

    /// <summary>The asset at each path; a missing one is logged and left out.</summary>
    public static T[] Assets<T>(string[]? paths, string owner) where T : DataAsset
    {
        if (paths == null || paths.Length == 0) return [];
        var found = new List<T>(paths.Length);
        foreach (var path in paths)
        {
            if (string.IsNullOrEmpty(path)) OVLog.LogError(owner + ": no " + typeof(T).Name + " at ''");
            else if (Asset<T>(path, owner) is { } asset) found.Add(asset);
        }
        return found.ToArray();
    }

    /// <summary>"#RRGGBB" and the other hex forms; an empty text keeps the fallback quietly, a bad one is logged.</summary>
    public static Color Colour(string? hex, Color fallback, string owner)
    {
        if (string.IsNullOrEmpty(hex)) return fallback;
        if (Color.TryParseHex(hex, out var colour)) return colour;
        OVLog.LogError(owner + ": '" + hex + "' is not a colour");
        return fallback;
    }
}
