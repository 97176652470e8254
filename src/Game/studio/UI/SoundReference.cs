namespace Ospreyvale;

/// <summary>Plays a sound written as bank name, "/", clip-group name, as panels and buttons carry them.</summary>
public static class SoundReference
{
    /// <summary>Splits the text into bank and group; false unless it has exactly one "/".</summary>
    public static bool TryParse(string? reference, out string bank, out string group)
    {
        bank = group = "";
        if (string.IsNullOrEmpty(reference)) return false;
        int slash = reference.IndexOf('/');
        if (slash < 0 || reference.IndexOf('/', slash + 1) >= 0) return false;
        bank = reference[..slash];
        group = reference[(slash + 1)..];
        return true;
    }

    /// <summary>Plays the group once at full volume; anything that is not a bank and a group plays nothing.</summary>
    public static void Play(string? reference)
    {
        if (TryParse(reference, out var bank, out var group))
            OVAudioManager.Play(group, bank, false, 1f, -1f, -1);
    }
}
