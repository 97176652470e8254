using System.Runtime.InteropServices;

namespace Tinker.Raylib;

/// <summary>
/// Our own connection to the X display, opened before raylib's window library starts: it tells whether a
/// window can be opened at all (raylib's start crashes instead of failing when there is no display), how big
/// the screen is, and it stays open until the window is up. A display whose last client leaves resets
/// itself, and a window library that connects during that reset fails; holding our connection across the
/// window's start keeps the display from resetting under it.
/// </summary>
sealed unsafe class DisplayProbe : IDisposable
{
    static Action? displayLost;
    static delegate* unmanaged<nint, int> closeDisplay;
    static delegate* unmanaged<delegate* unmanaged<nint, int>, nint> setIoErrorHandler;
    nint connection;

    DisplayProbe(nint connection, int width, int height)
    {
        this.connection = connection;
        ScreenWidth = width;
        ScreenHeight = height;
    }

    /// <summary>The default screen's size in pixels; 0 where it is not known.</summary>
    public int ScreenWidth { get; }
    public int ScreenHeight { get; }

    /// <summary>
    /// Connects to the display; null with the reason when no window can be opened. On systems without X the
    /// probe is empty and says yes.
    /// </summary>
    public static DisplayProbe? Connect(out string? whyNot)
    {
        whyNot = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new DisplayProbe(0, 0, 0);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            whyNot = "DISPLAY is not set";
            return null;
        }
        // The window library talks X11 through this same library; it stays loaded for the life of the process.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            whyNot = "libX11 is not installed";
            return null;
        }
        if (!NativeLibrary.TryGetExport(x11, "XInitThreads", out var initThreads) ||
            !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close) ||
            !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen) ||
            !NativeLibrary.TryGetExport(x11, "XDisplayWidth", out var displayWidth) ||
            !NativeLibrary.TryGetExport(x11, "XDisplayHeight", out var displayHeight) ||
            !NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var setIoHandler))
        {
            whyNot = "libX11 lacks the functions a window needs";
            return null;
        }
        // Xlib wants its threads switched on before any other call; the window library asks for it too, later.
        ((delegate* unmanaged<int>)initThreads)();
        var connection = ((delegate* unmanaged<byte*, nint>)open)(null);
        if (connection == 0)
        {
            whyNot = $"cannot connect to display \"{display}\"";
            return null;
        }
        closeDisplay = (delegate* unmanaged<nint, int>)close;
        setIoErrorHandler = (delegate* unmanaged<delegate* unmanaged<nint, int>, nint>)setIoHandler;
        WatchForLoss();
        int screen = ((delegate* unmanaged<nint, int>)defaultScreen)(connection);
        int width = ((delegate* unmanaged<nint, int, int>)displayWidth)(connection, screen);
        int height = ((delegate* unmanaged<nint, int, int>)displayHeight)(connection, screen);
        return new DisplayProbe(connection, width, height);
    }

    /// <summary>
    /// Runs when the X server goes away (it closed or crashed): the one chance to save before Xlib ends the
    /// process, which it does with exit code 1 once this returns.
    /// </summary>
    public static Action? DisplayLost
    {
        get => displayLost;
        set => displayLost = value;
    }

    /// <summary>Routes Xlib's fatal connection error to <see cref="DisplayLost"/>; again after the window library set its own.</summary>
    public static void WatchForLoss()
    {
        if (setIoErrorHandler != null) setIoErrorHandler(&OnDisplayLost);
    }

    [UnmanagedCallersOnly]
    static int OnDisplayLost(nint display)
    {
        try
        {
            Console.Error.WriteLine("The display went away; saving and closing.");
            Interlocked.Exchange(ref displayLost, null)?.Invoke();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("Saving after the display went away failed: " + e.Message);
        }
        return 0;
    }

    /// <summary>Fits a wished window size inside the screen, keeping its shape.</summary>
    public (int Width, int Height) Fit(int width, int height) => Fit(width, height, ScreenWidth, ScreenHeight);

    internal static (int Width, int Height) Fit(int width, int height, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || (width <= screenWidth && height <= screenHeight)) return (width, height);
        double scale = Math.Min(screenWidth / (double)width, screenHeight / (double)height);
        return (Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
    }

    public void Dispose()
    {
        if (connection == 0) return;
        closeDisplay(connection);
        connection = 0;
    }
}
