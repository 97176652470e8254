using System.Numerics;

namespace Tinker;

/// <summary>Creating and destroying scene objects. Meant for <c>using static Tinker.World;</c>.</summary>
public static class World
{
    /// <summary>False for null and for destroyed objects, components and textures.</summary>
    public static bool Live(object? x) => x switch
    {
        null => false,
        SceneObject o => !o.IsDestroyed,
        Component c => !c.IsDestroyed,
        Texture t => !t.IsDestroyed,
        _ => true,
    };

    /// <summary>Destroys at the end of this frame.</summary>
    public static void Destroy(SceneObject? target)
    {
        if (target != null) Runtime.QueueDestroy(target);
    }

    /// <summary>Destroys a component at the end of this frame (its object stays).</summary>
    public static void Destroy(Component? target)
    {
        if (target != null) Runtime.QueueDestroy(target);
    }

    /// <summary>Destroys at once, running the hooks of the whole subtree before returning.</summary>
    public static void DestroyNow(SceneObject? target) => target?.DestroyImmediate();

    public static void DestroyNow(Component? target) => target?.DestroyImmediate();

    public static SceneObject Instantiate(ObjectTemplate template, Transform? parent = null) =>
        template.Instantiate(parent, null, null);

    public static SceneObject Instantiate(ObjectTemplate template, Transform? parent, Vector3 position, Quaternion rotation) =>
        template.Instantiate(parent, position, rotation);

    public static SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation) =>
        template.Instantiate(null, position, rotation);
}
