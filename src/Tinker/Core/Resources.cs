using System.Collections.Concurrent;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tinker;

/// <summary>A text resource (.txt, .xml, .json, .csv).</summary>
public sealed class TextAsset(string name, string text)
{
    public string Name { get; } = name;
    public string Text { get; } = text;
}

/// <summary>
/// Authored data read from JSON. Derived classes resolve their references by path in <see cref="OnLoaded"/>.
/// </summary>
public abstract class DataAsset
{
    [JsonIgnore] public string Name { get; internal set; } = "";
    [JsonIgnore] public string Path { get; internal set; } = "";

    /// <summary>Resolve references to templates and other assets; log and skip what is missing.</summary>
    protected internal virtual void OnLoaded() { }
}

/// <summary>A named factory for a tree of scene objects, registered in code.</summary>
public sealed class ObjectTemplate
{
    readonly Action<SceneObject> build;

    internal ObjectTemplate(string path, Action<SceneObject> build, bool activeOnInstantiate)
    {
        Path = path;
        Name = path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path;
        this.build = build;
        ActiveOnInstantiate = activeOnInstantiate;
    }

    public string Path { get; }
    public string Name { get; }

    /// <summary>Whether the instance's root is active once built.</summary>
    public bool ActiveOnInstantiate { get; }

    /// <summary>
    /// Builds the tree inactive and posed, then activates it, so that creation hooks see the whole tree.
    /// </summary>
    internal SceneObject Instantiate(Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var root = new SceneObject(Name, parent, false);
        if (position.HasValue) root.Transform.Position = position.Value;
        if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
        build(root);
        if (ActiveOnInstantiate && !root.IsDestroyed) root.SetActive(true);
        return root;
    }
}

/// <summary>The registry of object templates by resource path.</summary>
[ResetsStaticState(nameof(Reset), Order = 60)]
public static class TemplateRegistry
{
    static readonly Dictionary<string, ObjectTemplate> templates = new();

    /// <summary>Registers a builder that fills an inactive root (already named after the path's last part).</summary>
    public static ObjectTemplate Register(string path, Action<SceneObject> build, bool activeOnInstantiate = true)
    {
        var t = new ObjectTemplate(path, build, activeOnInstantiate);
        templates[path] = t;
        return t;
    }

    public static ObjectTemplate? Find(string path) => templates.TryGetValue(path, out var t) ? t : null;
    public static IEnumerable<string> Paths => templates.Keys;

    internal static void Reset() => templates.Clear();
}

/// <summary>Loads content by path from the content folder's Resources, with caching.</summary>
[ResetsStaticState(nameof(Reset), Order = 70)]
public static class Resources
{
    static readonly Dictionary<string, object> cache = new();
    static readonly ConcurrentDictionary<Type, Lazy<JsonTypeInfo>> typeInfos = new();
    static readonly string[] TextExtensions = [".txt", ".xml", ".json", ".csv"];

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        Converters = { new JsonStringEnumConverter() },
    };

    public static string Root => System.IO.Path.Combine(AppInfo.ContentPath, "Resources");

    /// <summary>Uses source-generated metadata for a data asset type.</summary>
    public static void RegisterJsonType<T>(JsonTypeInfo<T> info) where T : DataAsset => typeInfos[typeof(T)] = new Lazy<JsonTypeInfo>(info);

    /// <summary>
    /// Uses source-generated metadata for a data asset type, made when the first asset of the type loads:
    /// building a reader's metadata is costly enough to keep out of start-up until it is needed.
    /// </summary>
    public static void RegisterJsonType<T>(Func<JsonTypeInfo<T>> info) where T : DataAsset =>
        typeInfos[typeof(T)] = new Lazy<JsonTypeInfo>(info, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The resource at a path without extension, or null (logged) when it is missing or unreadable.</summary>
    public static T? Load<T>(string path) where T : class
    {
        var key = typeof(T).FullName + "|" + path;
        // A texture someone destroyed is read afresh rather than handed out dead.
        if (cache.TryGetValue(key, out var cached) && cached is not Texture { IsDestroyed: true }) return (T)cached;
        object? loaded = null;
        try
        {
            loaded = LoadUncached(typeof(T), path);
        }
        catch (Exception e)
        {
            Log.Error($"Resources.Load - could not read '{path}' as {typeof(T).Name}: {e.Message}");
        }
        if (loaded == null) return null;
        cache[key] = loaded;
        return (T)loaded;
    }

    /// <summary>
    /// The resource read afresh, bypassing the cache and leaving it untouched, so it is safe on a worker thread;
    /// null (logged) when it is missing or unreadable. Its caller keeps what it reads.
    /// </summary>
    public static T? Read<T>(string path) where T : class
    {
        try
        {
            return LoadUncached(typeof(T), path) as T;
        }
        catch (Exception e)
        {
            Log.Error($"Resources.Read - could not read '{path}' as {typeof(T).Name}: {e.Message}");
            return null;
        }
    }

    static object? LoadUncached(Type type, string path)
    {
        if (!IsSafePath(path))
        {
            Log.Error($"Resources.Load - refused the path '{path}'.");
            return null;
        }
        if (type == typeof(ObjectTemplate)) return TemplateRegistry.Find(path);
        if (type == typeof(TextAsset))
        {
            var file = FindFile(path, TextExtensions);
            return file == null ? null : new TextAsset(System.IO.Path.GetFileName(path), File.ReadAllText(file));
        }
        if (typeof(DataAsset).IsAssignableFrom(type))
        {
            var file = FindFile(path, [".json"]);
            if (file == null) return null;
            var json = File.ReadAllText(file);
            var asset = (DataAsset?)(typeInfos.TryGetValue(type, out var info)
                ? JsonSerializer.Deserialize(json, info.Value)
                : JsonSerializer.Deserialize(json, type, JsonOptions));
            if (asset == null) return null;
            asset.Name = System.IO.Path.GetFileName(path);
            asset.Path = path;
            asset.OnLoaded();
            return asset;
        }
        if (type == typeof(Texture))
        {
            var file = FindFile(path, [".png", ".jpg"]);
            return file == null ? null : ImageDecoder.Decode(File.ReadAllBytes(file), System.IO.Path.GetFileName(path));
        }
        if (type == typeof(AudioClip))
        {
            var file = FindFile(path, [".wav"]);
            return file == null ? null : AudioClip.FromWav(File.ReadAllBytes(file), System.IO.Path.GetFileName(path));
        }
        Log.Error($"Resources.Load - no loader for {type.Name}.");
        return null;
    }

    /// <summary>Paths stay inside the content folder: no rooted paths, no parent steps.</summary>
    static bool IsSafePath(string path) =>
        path.Length > 0 && !System.IO.Path.IsPathRooted(path) && !path.Split('/', '\\').Contains("..");

    static string? FindFile(string path, string[] extensions)
    {
        foreach (var ext in extensions)
        {
            var file = System.IO.Path.Combine(Root, path + ext);
            if (File.Exists(file)) return file;
        }
        return null;
    }

    /// <summary>
    /// The resource paths (without extension) of the text files directly inside a folder, in ordinal order;
    /// empty when the folder is missing or refused.
    /// </summary>
    public static IReadOnlyList<string> ListText(string folder)
    {
        folder = folder.Trim('/');
        if (!IsSafePath(folder)) return [];
        var dir = System.IO.Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return [];
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(dir))
        {
            if (!TextExtensions.Contains(System.IO.Path.GetExtension(file), StringComparer.Ordinal)) continue;
            paths.Add(folder + "/" + System.IO.Path.GetFileNameWithoutExtension(file));
        }
        return [.. paths];
    }

    public static bool Exists(string path) => TemplateRegistry.Find(path) != null || FindFile(path, [.. TextExtensions, ".png", ".jpg", ".wav"]) != null;

    public static void Unload(string path)
    {
        foreach (var key in cache.Keys.Where(k => k.EndsWith("|" + path, StringComparison.Ordinal)).ToList()) cache.Remove(key);
    }

    public static void UnloadAll() => cache.Clear();

    internal static void Reset() => cache.Clear();
}
