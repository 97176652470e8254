/*
 * Checks where AppInfo puts the persistent data folder, how overrides and defaults behave, and
 * what it reports about language and device. The tests change process-wide state (an environment
 * variable, the current directory and AppInfo's static settings), so they belong to the Engine
 * collection, and Dispose puts the variable and AppInfo back after each test. Folders go under a
 * scratch path unique to the instance.
 */
using System.Globalization;
using Tinker.Testing;

namespace Tinker.Tests.Platform;

[Collection("Engine")]
public sealed class AppInfoTests : IDisposable
{
    /// <summary>
    /// Read in a field initialiser, before a test can change it. Null means it was unset, and
    /// setting null again removes it.
    /// </summary>
    readonly string? savedXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    readonly string scratch = Path.Combine(Path.GetTempPath(), "appinfo-" + Guid.NewGuid().ToString("N"));

    public AppInfoTests() => EngineReset.ResetAll();

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", savedXdg);
        AppInfo.Reset();
        // Some tests never create the folder, and deleting a missing directory throws.
        if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true);
    }

    [Fact]
    public void DataFolderFollowsXdgDataHomeAndIsCreatedOnFirstUse()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", scratch);
        var expected = Path.Combine(scratch, "LaneRacer");
        Assert.False(Directory.Exists(expected));
        // Reading the property is what creates the folder, so the checks before and after must
        // stay in this order.
        Assert.Equal(expected, AppInfo.PersistentDataPath);
        Assert.True(Directory.Exists(expected));
    }

    /// <summary>
    /// A relative XDG value is passed over in favour of the home folder. Both values come in as
    /// arguments, so the cases do not depend on the machine's environment.
    /// </summary>
    [Theory]
    [InlineData("", "/home/pip", "/home/pip/.local/share/LaneRacer")]
    [InlineData("relative/dir", "/home/pip", "/home/pip/.local/share/LaneRacer")]
    [InlineData("/data", "", "/data/LaneRacer")]
    [InlineData(null, null, ".local/share/LaneRacer")]
    [InlineData("relative/dir", "", ".local/share/LaneRacer")]
    public void DataFolderComesFromXdgDataHomeElseHomeAndIsRelativeOnlyWithoutEither(string? xdg, string? home, string expected)
    {
        Assert.Equal(expected, AppInfo.DefaultPersistentDataPath(xdg, home));
    }

    [Fact]
    public void WithoutAHomeFolderTheRelativeDataFolderIsNeverCreated()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", scratch);
        Assert.True(AppInfo.HasPersistentDataPath);
        var cwd = Directory.GetCurrentDirectory();
        Directory.CreateDirectory(scratch);
        // A relative data folder would land under the current directory, so moving into scratch
        // makes a stray .local visible and lets Dispose remove it.
        Directory.SetCurrentDirectory(scratch);
        var errors = new List<string>();
        void OnLog(string message, string stack, LogKind kind)
        {
            if (kind == LogKind.Error) errors.Add(message);
        }
        Log.MessageReceivedThreaded += OnLog;
        try
        {
            AppInfo.UseDefaultDataFolder(null, null);
            Assert.False(AppInfo.HasPersistentDataPath);
            Assert.Equal(".local/share/LaneRacer", AppInfo.PersistentDataPath);
            Assert.False(Directory.Exists(Path.Combine(scratch, ".local")));
            Assert.Contains(errors, m => m.Contains("HOME is not set"));
        }
        finally
        {
            Log.MessageReceivedThreaded -= OnLog;
            // The current directory is shared by the process and has to leave scratch before
            // Dispose deletes that folder.
            Directory.SetCurrentDirectory(cwd);
        }
    }

    [Fact]
    public void OverridesAreFullPathsAndResetRestoresDefaults()
    {
        // A relative path goes in and the full path must come out.
        var relative = Path.GetRelativePath(Directory.GetCurrentDirectory(), Path.Combine(scratch, "data"));
        AppInfo.SetPersistentDataPath(relative);
        Assert.Equal(Path.Combine(scratch, "data"), AppInfo.PersistentDataPath);
        Assert.True(Directory.Exists(Path.Combine(scratch, "data")));

        AppInfo.ContentPath = Path.Combine(scratch, "content");
        AppInfo.IsDevelopmentBuild = true;
        AppInfo.Version = "2.0.0";
        AppInfo.SystemLanguage = "German";
        AppInfo.Reset();

        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Content"), AppInfo.ContentPath);
        Assert.False(AppInfo.IsDevelopmentBuild);
        Assert.Equal("1.0.0", AppInfo.Version);
        Assert.Equal("Lane Racer", AppInfo.ProductName);
        Assert.Equal("com.quillmoth.laneracer", AppInfo.Identifier);
        // Compared through LanguageName, as the expected language depends on the machine running
        // the test.
        Assert.Equal(AppInfo.LanguageName(CultureInfo.CurrentUICulture), AppInfo.SystemLanguage);
        Assert.Throws<ArgumentException>(() => AppInfo.SetPersistentDataPath(" "));
    }

    [Theory]
    [InlineData("en-GB", "English")]
    [InlineData("de-AT", "German")]
    [InlineData("zh-CN", "Chinese")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("", "English")]
    public void SystemLanguageIsTheBareLanguageName(string culture, string expected) =>
        Assert.Equal(expected, AppInfo.LanguageName(CultureInfo.GetCultureInfo(culture)));

    /// <summary>
    /// These values differ between machines, so the test checks only that they are present; the
    /// platform name is pinned on Linux alone.
    /// </summary>
    [Fact]
    public void DeviceFactsAreFilledIn()
    {
        Assert.False(string.IsNullOrWhiteSpace(AppInfo.DeviceModel));
        Assert.False(string.IsNullOrWhiteSpace(AppInfo.ProcessorType));
        Assert.True(AppInfo.SystemMemoryMB > 0);
        if (OperatingSystem.IsLinux()) Assert.Equal("LinuxPlayer", AppInfo.Platform);
    }
}
