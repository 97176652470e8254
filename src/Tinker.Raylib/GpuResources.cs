namespace Tinker.Raylib;

/// <summary>Something the backend put on the GPU for an engine object.</summary>
interface IGpuResource
{
    void Release();
}

/// <summary>
/// Remembers which engine object owns each GPU resource, weakly, so that resources of meshes and
/// textures the game has dropped are freed on the render thread instead of leaking.
/// </summary>
sealed class GpuResources
{
    readonly List<(WeakReference<object> Owner, IGpuResource Resource)> entries = new();

    public int Count => entries.Count;

    public void Track(object owner, IGpuResource resource) => entries.Add((new WeakReference<object>(owner), resource));

    /// <summary>Frees resources whose owners were collected, or destroyed while still referenced.</summary>
    public void Sweep()
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            if (entries[i].Owner.TryGetTarget(out var owner) && owner is not Texture { IsDestroyed: true }) continue;
            if (owner is Texture texture && texture.BackendHandle == entries[i].Resource) texture.BackendHandle = null;
            entries[i].Resource.Release();
            entries.RemoveAt(i);
        }
    }

    public void ReleaseAll()
    {
        foreach (var (_, resource) in entries) resource.Release();
        entries.Clear();
    }
}
