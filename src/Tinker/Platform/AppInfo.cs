using System.Globalization;
using System.Runtime.InteropServices;

namespace Tinker;

/// <summary>What the program is and what it runs on.</summary>
[ResetsStaticState(nameof(Reset), Order = 260)]
public static class AppInfo
{
    public const string DefaultProductName = "Lane Racer";
    public const string DefaultIdentifier = "com.quillmoth.laneracer";
    public const string DefaultVersion = "1.0.0";
    public const string DataFolderName = "LaneRacer";

    static string? persistentDataPath;
    static bool persistentDataPathReady;
    static string? contentPath;
    static string? systemLanguage;

    // Device facts do not change while the program runs, so they are read once.
    static readonly Lazy<string> deviceModel = new(ReadDeviceModel);
    static readonly Lazy<string> processorType = new(ReadProcessorType);
    static readonly Lazy<string> platform = new(ReadPlatform);

    public static string ProductName { get; set; } = DefaultProductName;
    public static string Identifier { get; set; } = DefaultIdentifier;
    public static string Version { get; set; } = DefaultVersion;
    public static string EngineVersion => "Tinker 1.0";

    /// <summary>There is no editor; the program always runs as a player.</summary>
    public static bool IsEditor => false;

    public static bool IsDevelopmentBuild { get; set; }

    /// <summary>
    /// The folder for saved data. The folder is created on first use; if that fails the
    /// path is still returned and the failure is logged, so callers see the write error.
    /// Without a home folder the path is relative (see <see cref="HasPersistentDataPath"/>).
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            var path = persistentDataPath ??= DefaultPersistentDataPath();
            if (!persistentDataPathReady)
            {
                persistentDataPathReady = true;
                if (!Path.IsPathRooted(path))
                {
                    Log.Error($"AppInfo: there is no home folder (HOME is not set), so the data folder would be '{path}' " +
                              "under whatever folder the program started in; nothing is saved there. Use --data-dir with a full path.");
                    return path;
                }
                try
                {
                    Directory.CreateDirectory(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"AppInfo: could not create the data folder '{path}': {e.Message}");
                }
            }
            return path;
        }
    }

    /// <summary>False when there is no usable folder for saved data: no home folder and no override.</summary>
    public static bool HasPersistentDataPath => Path.IsPathRooted(persistentDataPath ?? DefaultPersistentDataPath());

    /// <summary>The folder of authored content; by default "Content" beside the program.</summary>
    public static string ContentPath
    {
        get => contentPath ??= Path.Combine(AppContext.BaseDirectory, "Content");
        set => contentPath = FullFolderPath(value, nameof(ContentPath));
    }

    public static string Platform => platform.Value;
    public static string DeviceModel => deviceModel.Value;
    public static string DeviceName => Environment.MachineName;
    public static string OperatingSystem => RuntimeInformation.OSDescription;
    public static string ProcessorType => processorType.Value;

    /// <summary>Memory the program may use, in whole mebibytes (respects container limits).</summary>
    public static int SystemMemoryMB =>
        (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>
    /// The user's language as an English name ("English", "German", ...), from the UI culture.
    /// Settable so tests can act as another locale.
    /// </summary>
    public static string SystemLanguage
    {
        get => systemLanguage ?? LanguageName(CultureInfo.CurrentUICulture);
        set => systemLanguage = value;
    }

    /// <summary>Points saved data at another folder (the --data-dir flag, tests).</summary>
    public static void SetPersistentDataPath(string directory)
    {
        persistentDataPath = FullFolderPath(directory, nameof(directory));
        persistentDataPathReady = false;
    }

    /// <summary>Tests: the default data folder as it would be for these environment values.</summary>
    internal static void UseDefaultDataFolder(string? xdgDataHome, string? home)
    {
        persistentDataPath = DefaultPersistentDataPath(xdgDataHome, home);
        persistentDataPathReady = false;
    }

    /// <summary>The English name of a culture's language; a culture-less setup counts as English.</summary>
    internal static string LanguageName(CultureInfo culture)
    {
        if (culture.Equals(CultureInfo.InvariantCulture)) return "English";
        // Walk up to the bare language ("zh-CN" → "zh-Hans" → "zh") so the name carries no region.
        while (!culture.Parent.Equals(CultureInfo.InvariantCulture)) culture = culture.Parent;
        return culture.EnglishName;
    }

    internal static void Reset()
    {
        ProductName = DefaultProductName;
        Identifier = DefaultIdentifier;
        Version = DefaultVersion;
        IsDevelopmentBuild = false;
        persistentDataPath = null;
        persistentDataPathReady = false;
        contentPath = null;
        systemLanguage = null;
    }

    static string FullFolderPath(string directory, string paramName)
    {
        if (string.IsNullOrWhiteSpace(directory)) throw new ArgumentException("A folder path is required.", paramName);
        return Path.GetFullPath(directory);
    }

    internal static string DefaultPersistentDataPath() =>
        DefaultPersistentDataPath(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), HomeFolder());

    /// <summary>
    /// "$XDG_DATA_HOME/LaneRacer", else "~/.local/share/LaneRacer". Without a home folder the result is
    /// relative, and the stores refuse it rather than scatter saves in whatever folder the program was started from.
    /// </summary>
    internal static string DefaultPersistentDataPath(string? xdgDataHome, string? home)
    {
        // XDG says a relative XDG_DATA_HOME is invalid and must be ignored.
        var dataHome = xdgDataHome;
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome))
            dataHome = Path.Combine(home ?? "", ".local", "share");
        return Path.Combine(dataHome, DataFolderName);
    }

    static string HomeFolder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? "";
        return Path.IsPathRooted(home) ? home : "";
    }

    static string ReadPlatform()
    {
        if (System.OperatingSystem.IsLinux()) return "LinuxPlayer";
        if (System.OperatingSystem.IsWindows()) return "WindowsPlayer";
        if (System.OperatingSystem.IsMacOS()) return "OSXPlayer";
        return RuntimeInformation.OSDescription;
    }

    static string ReadDeviceModel()
    {
        var name = ReadFirstLine("/sys/devices/virtual/dmi/id/product_name");
        // Boards without a filled-in name report placeholders; those tell the player nothing.
        if (name.Length == 0 || name.Contains("O.E.M", StringComparison.OrdinalIgnoreCase)
            || name.Equals("System Product Name", StringComparison.OrdinalIgnoreCase))
            return "Desktop";
        return name;
    }

    static string ReadProcessorType()
    {
        try
        {
            if (File.Exists("/proc/cpuinfo"))
            {
                foreach (var line in File.ReadLines("/proc/cpuinfo"))
                {
                    if (!line.StartsWith("model name", StringComparison.Ordinal)) continue;
                    var colon = line.IndexOf(':');
                    if (colon >= 0 && colon + 1 < line.Length) return line[(colon + 1)..].Trim();
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Fall through to the architecture name.
        }
        return RuntimeInformation.ProcessArchitecture.ToString();
    }

    static string ReadFirstLine(string path)
    {
        try
        {
            if (!File.Exists(path)) return "";
            using var reader = new StreamReader(path);
            return reader.ReadLine()?.Trim() ?? "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }
}
