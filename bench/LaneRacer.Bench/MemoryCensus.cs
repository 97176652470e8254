using Tinker;

namespace LaneRacer.Bench;

/// <summary>
/// Where a run's memory goes, headless: the meshes and textures that the scene and its pools hold (each kept on
/// the managed side, and once more by the graphics driver when drawn), the managed heap, and the process.
/// </summary>
public static class MemoryCensus
{
    public static void Run()
    {
        var data = Directory.CreateTempSubdirectory("laneracer-bench-memory").FullName;
        try
        {
            Log.ConsoleEnabled = false;
            AppInfo.SetPersistentDataPath(data);
            GameContent.Register();
            var host = new HeadlessHost(GameContent.CreateHooks());
            host.Boot("Main");
            if (ObjectPoolWarmer.Instance is { } warmer)
                for (var filling = warmer.PrewarmObjects(); filling.MoveNext();) { }
            if (!Testing.MenuDriver.StartRun(host)) Console.WriteLine("memory: the menus did not start a run");
            host.RunFrames(600);
            Report();
            host.Quit();
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    static void Report()
    {
        var meshes = new HashSet<Mesh>();
        var textures = new HashSet<Texture>();
        foreach (var renderer in Tinker.Scenes.FindAll<MeshRenderer>(includeInactive: true))
        {
            if (renderer.Mesh != null) meshes.Add(renderer.Mesh);
            if (renderer.Material?.Texture is { } t) textures.Add(t);
        }
        foreach (var image in Tinker.Scenes.FindAll<Image>(includeInactive: true))
            if (image.Sprite?.Texture is { } t) textures.Add(t);
        foreach (var raw in Tinker.Scenes.FindAll<RawImage>(includeInactive: true))
            if (raw.Texture is { } t) textures.Add(t);

        long vertices = 0, indices = 0;
        var biggest = new List<(string Name, int Vertices)>();
        foreach (var m in meshes)
        {
            vertices += m.VertexCount;
            indices += m.Indices.Length;
            biggest.Add((m.Name, m.VertexCount));
        }
        biggest.Sort((a, b) => b.Vertices.CompareTo(a.Vertices));
        // Managed: position, normal and texture coordinate vectors, colours as four floats, 16-bit indices.
        const int ManagedVertex = 12 + 12 + 8 + 16;
        // What the backend uploads: the same vectors and colours as four bytes.
        const int DriverVertex = 12 + 12 + 8 + 4;
        long texturePixels = 0;
        foreach (var t in textures) texturePixels += (long)t.Width * t.Height;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var gc = GC.GetGCMemoryInfo();
        Console.WriteLine(FormattableString.Invariant(
            $"memory during a run, headless: {meshes.Count} meshes, {vertices:N0} vertices and {indices:N0} indices: {(vertices * ManagedVertex + indices * 2) / 1048576.0:F1} MB managed, {(vertices * DriverVertex + indices * 2) / 1048576.0:F1} MB more in the driver once drawn; ") +
            FormattableString.Invariant($"{textures.Count} textures of {texturePixels:N0} pixels, {texturePixels * 4 / 1048576.0:F1} MB managed and as much in the driver; ") +
            FormattableString.Invariant($"managed heap {GC.GetTotalMemory(false) / 1048576.0:F1} MB live, {gc.TotalCommittedBytes / 1048576.0:F1} MB committed; {Environment.WorkingSet / 1048576.0:F0} MB resident. ") +
            "Largest meshes: " + string.Join(", ", biggest.Take(8).Select(b => $"{b.Name} {b.Vertices}")));
    }
}
