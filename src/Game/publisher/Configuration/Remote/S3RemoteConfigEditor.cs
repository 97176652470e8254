/*
 * Polls the local settings file's write time and, when it moves forward, runs the inherited read
 * and parse again, which swaps in the new values and tells the handlers.
 */
using System.Collections;
using Quillmoth.Utils;
using Tinker;

namespace Quillmoth.Configuration.Remote;

/// <summary>
/// For development machines: reloads the local copy whenever the file changes, so a developer can try
/// settings by editing it.
/// </summary>
public class S3RemoteConfigEditor : S3RemoteConfig
{
    public const float FileCheckSeconds = 2f;
    /// <summary>
    /// The parser reads only Name and Value, so OverrideIfUserSet has no effect; "true" becomes a
    /// Boolean, while "5.1.0" fits no number and stays text.
    /// </summary>
    public const string sampleRemoteConfig =
        "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n" +
        "<AppRemoteConfig>\n" +
        "  <ConfigVars>\n" +
        "    <ConfigVar Name=\"SampleVar\" Value=\"SampleValue\" OverrideIfUserSet=\"false\" />\n" +
        "    <ConfigVar Name=\"Common.killswitch.Application.Enabled\" Value=\"true\" OverrideIfUserSet=\"false\" />\n" +
        "    <ConfigVar Name=\"Common.killswitch.Application.VersionUpdate\" Value=\"5.1.0\" OverrideIfUserSet=\"false\" />\n" +
        "  </ConfigVars>\n" +
        "</AppRemoteConfig>\n";

    DateTime lastModifiedTime;

    protected override string LocalFilePath() => Path.Combine(AppInfo.PersistentDataPath, remoteConfigFileName);

    protected override void OnCreate()
    {
        // Must come first: it sets the path and starts the first read, which the watcher waits
        // for.
        base.OnCreate();
        StartRoutine(WatchRoutine());
    }

    IEnumerator WatchRoutine()
    {
        while (!isReady) yield return null;
        // Taken after the first read, so that copy isn't loaded twice; a download saved later
        // counts as a change.
        lastModifiedTime = LastWriteTime(remoteConfigPath);
        var wait = Wait.RealSeconds(FileCheckSeconds);
        while (true)
        {
            yield return wait;
            var changed = DateTime.MinValue;
            string path = remoteConfigPath;
            yield return ThreadWrapper.CreateThread(() => changed = LastWriteTime(path));
            if (changed <= lastModifiedTime) continue;
            // Recorded before reloading, so a broken edit is reported once and the old values stay
            // until the next save.
            lastModifiedTime = changed;
            Log.Tagged(LogKind.Error, LogTag, "Local remote config file changed, reloading...");
            yield return ReadLocalCopy();
        }
    }

    static DateTime LastWriteTime(string path)
    {
        try
        {
            return File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Sorts before any real time, so a missing or unreadable file triggers no reload.
            return DateTime.MinValue;
        }
    }
}
