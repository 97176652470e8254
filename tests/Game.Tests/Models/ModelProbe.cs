using System.Numerics;
using Tinker;

namespace Game.Tests.Models;

/// <summary>Measures built models: their drawn parts, and their size in world space.</summary>
static class ModelProbe
{
    /// <summary>World bounds of every renderer under <paramref name="root"/> that would draw.</summary>
    public static Bounds WorldBounds(SceneObject root)
    {
        Bounds? total = null;
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.Enabled || renderer.Mesh == null || renderer.Mesh.VertexCount == 0) continue;
            var b = renderer.Mesh.Bounds.Transformed(renderer.Transform.LocalToWorld);
            total = total is { } t ? t.Encapsulate(b) : b;
        }
        return total ?? throw new InvalidOperationException(root.Name + " draws nothing.");
    }

    /// <summary>Runs one drawn frame with a camera where the race camera sits and counts what it draws.</summary>
    public static int DrawItems(HeadlessHost host)
    {
        host.RunFrames(1);
        return host.LastFrame.Cameras.Sum(c => c.Items.Count);
    }

    public static SceneObject RaceCamera()
    {
        var camera = new SceneObject("Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0f, 4.5f, -8f);
        camera.Transform.LookAt(new Vector3(0f, 0.8f, 0f));
        return camera;
    }

    public static Transform Child(SceneObject root, string path) =>
        root.Transform.Find(path) ?? throw new Xunit.Sdk.XunitException(root.Name + " has no child '" + path + "'.");
}
