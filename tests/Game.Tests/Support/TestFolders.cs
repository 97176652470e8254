using System.Diagnostics;
using System.Globalization;

namespace Game.Tests.Support;

/// <summary>
/// Temporary folders for tests, all under one folder per test process that is deleted when the process
/// ends. Fixtures that are not disposed leave nothing behind, and a folder left by a killed run is
/// removed by the next run.
/// </summary>
public static class TestFolders
{
    const string Prefix = "laneracer-tests-";
    static readonly Lazy<string> root = new(CreateRoot);

    public static string Root => root.Value;

    /// <summary>A new empty folder whose name starts with <paramref name="name"/>.</summary>
    public static string New(string name) => Directory.CreateDirectory(Path.Combine(Root, name + "-" + Guid.NewGuid().ToString("N"))).FullName;

    static string CreateRoot()
    {
        RemoveLeftovers();
        var path = Path.Combine(Path.GetTempPath(), Prefix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(path);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => TryDelete(path);
        return path;
    }

    /// <summary>Roots of test processes that are no longer running.</summary>
    static void RemoveLeftovers()
    {
        foreach (var folder in Directory.GetDirectories(Path.GetTempPath(), Prefix + "*"))
        {
            if (!int.TryParse(Path.GetFileName(folder)[Prefix.Length..], NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) continue;
            if (pid != Environment.ProcessId && !IsRunning(pid)) TryDelete(folder);
        }
    }

    static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Deletes a folder made by <see cref="New"/>; one still in use is left for the end of the process.</summary>
    public static void Delete(string folder) => TryDelete(folder);

    static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another run's files still open; the next run tries again.
        }
    }
}
