using Ospreyvale;

namespace Game.Tests.Prefs;

/// <summary>A document storage in memory that counts writes and can be made to fail.</summary>
public sealed class MemoryStorage : OVPlayerPrefsJSON.IStorage
{
    public string? Text;
    public int Saves;
    public Exception? LoadError;
    public Exception? SaveError;

    public MemoryStorage(string? text = null)
    {
        Text = text;
    }

    public string Load()
    {
        if (LoadError != null) throw LoadError;
        return Text ?? throw new OVPlayerPrefsJSON.NoSaveDataException();
    }

    public void Save(string text)
    {
        if (SaveError != null) throw SaveError;
        Text = text;
        Saves++;
    }

    public string Location() => "memory";
}
