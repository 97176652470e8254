namespace Tinker;

/// <summary>The picture the desktop shows for the program's window (title bar, task switcher).</summary>
[ResetsStaticState(nameof(Reset))]
public static class WindowIcon
{
    static Texture? picture;

    /// <summary>RGBA, square; null keeps the system's default.</summary>
    public static Texture? Picture
    {
        get => picture;
        set
        {
            picture = value;
            Version++;
        }
    }

    /// <summary>Grows with each change, so the window knows when to take the picture again.</summary>
    public static int Version { get; private set; }

    internal static void Reset()
    {
        picture = null;
        Version = 0;
    }
}
