/*
 * Serves content resources as a read-only cache, usable as the slow layer under an in-memory one.
 */
using Tinker;

namespace Quillmoth.Caches;

/// <summary>Reads what the content folder holds under a resource folder, named by the key.</summary>
public sealed class ResourcesObjectReadCache<TData, TKey> : IReadCache<TData, TKey> where TData : class
{
    readonly string root;
    readonly Func<TKey, string> keyToPath;

    public ResourcesObjectReadCache(string root, Func<TKey, string>? keyToPath = null)
    {
        this.root = root ?? "";
        this.keyToPath = keyToPath ?? (key => KeyTransformations.AsString(key));
    }

    public bool TryGet(TKey key, out TData? data)
    {
        data = null;
        var name = keyToPath(key);
        // A name with a slash is a miss, so keys cannot reach subfolders; those belong in root, as
        // "Icons" and "a" load "Icons/a".
        if (!SafeFileNames.IsPlainName(name)) return false;
        data = Resources.Load<TData>(root.Length == 0 ? name : root + "/" + name);
        return data != null;
    }
}
