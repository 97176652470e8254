namespace Tinker;

/// <summary>
/// A random identifier of this installation, made on first use and kept in the persistent data folder.
/// It names no person or device: deleting the data folder gives a new one.
/// </summary>
[ResetsStaticState(nameof(Reset), Order = 290)]
public static class Installation
{
    public const string FileName = "installation-id";

    static string? id;

    public static string Id => id ??= LoadOrCreate();

    static string LoadOrCreate()
    {
        var path = Path.Combine(AppInfo.PersistentDataPath, FileName);
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path).Trim();
                // The file is outside input: anything but the form written below is replaced.
                if (IsValid(stored)) return stored;
                Log.Warning("Installation: the stored identifier is not valid; making a new one.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Installation: could not read the identifier: " + e.Message);
        }
        var fresh = Guid.NewGuid().ToString("N");
        try
        {
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, fresh);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The identifier still holds for this run.
            Log.Warning("Installation: could not save the identifier: " + e.Message);
        }
        return fresh;
    }

    internal static bool IsValid(string text)
    {
        if (text.Length != 32) return false;
        foreach (var c in text)
        {
            if (!char.IsAsciiHexDigitLower(c)) return false;
        }
        return true;
    }

    internal static void Reset() => id = null;
}
