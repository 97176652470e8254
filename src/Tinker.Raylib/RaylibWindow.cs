using System.Globalization;

namespace Tinker.Raylib;

/// <summary>
/// The desktop window: opens it, brackets each frame, keeps <see cref="Screen"/> in step with it,
/// toggles full screen on F11 and saves a screenshot on F12. Opens no audio device.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    bool open;
    bool fullScreenApplied;
    string? pendingScreenshot;

    RaylibWindow() { }

    /// <summary>Where F12 saves screenshots; null turns the key off.</summary>
    public string? ScreenshotFolder { get; set; }

    public bool Multisampled { get; private set; }

    public int Width => RL.GetScreenWidth();
    public int Height => RL.GetScreenHeight();

    /// <summary>True once the user asked the window to close.</summary>
    public bool ShouldClose => RL.WindowShouldClose();

    /// <summary>
    /// Opens a resizable window at 60 frames per second, with 4x multisampling where asked for and the display
    /// offers it. A size larger than the screen is shrunk to fit it, keeping its shape.
    /// </summary>
    /// <exception cref="InvalidOperationException">No display could be opened.</exception>
    public static RaylibWindow Open(string title, int width, int height, bool multisample = true)
    {
        using var display = DisplayProbe.Connect(out var reason) ?? throw new InvalidOperationException($"No window can be opened: {reason}.");
        var (fitWidth, fitHeight) = display.Fit(width, height);
        if (fitWidth != width || fitHeight != height)
        {
            Log.Info($"Window: {width}x{height} is larger than the screen ({display.ScreenWidth}x{display.ScreenHeight}); opening at {fitWidth}x{fitHeight}.");
            (width, height) = (fitWidth, fitHeight);
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var window = new RaylibWindow();
        if (multisample && window.TryOpen(title, width, height, ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint))
        {
            window.Multisampled = true;
        }
        else if (!window.TryOpen(title, width, height, ConfigFlags.ResizableWindow))
        {
            throw new InvalidOperationException("No window could be opened on this display.");
        }
        DisplayProbe.WatchForLoss();
        RL.SetTargetFPS(60);
        // Escape is the game's back button, not a way out.
        RL.SetExitKey(KeyboardKey.Null);
        window.SyncScreen();
        return window;
    }

    /// <summary>Runs when the display goes away under the window; the process ends with exit code 1 after it.</summary>
    public static Action? DisplayLost
    {
        get => DisplayProbe.DisplayLost;
        set => DisplayProbe.DisplayLost = value;
    }

    bool TryOpen(string title, int width, int height, ConfigFlags flags)
    {
        RL.SetConfigFlags(flags);
        RL.InitWindow(width, height, title);
        open = RL.IsWindowReady();
        // A failed start has already let go of the platform; closing it again would crash.
        return open;
    }

    /// <summary>Starts a frame; follows the window's size and the engine's full-screen wish.</summary>
    public void BeginFrame()
    {
        // Borderless full screen: no video mode switch, and quick to leave again.
        if (Screen.FullScreen != fullScreenApplied)
        {
            fullScreenApplied = Screen.FullScreen;
            if (fullScreenApplied != RL.IsWindowState(ConfigFlags.BorderlessWindowMode)) RL.ToggleBorderlessWindowed();
        }
        SyncScreen();
        if (WindowIcon.Version != iconVersion) ApplyIcon();
        RL.BeginDrawing();
    }

    int iconVersion;

    unsafe void ApplyIcon()
    {
        iconVersion = WindowIcon.Version;
        var picture = WindowIcon.Picture;
        if (picture == null) return;
        // The window system keeps its own copy of the pixels.
        fixed (byte* pixels = picture.Pixels)
            RL.SetWindowIcon(new Raylib_cs.Image { Data = pixels, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    /// <summary>Handles F11 and F12 and any screenshot asked for, then shows the frame.</summary>
    public void EndFrame()
    {
        if (RL.IsKeyPressed(KeyboardKey.F11)) Screen.FullScreen = !Screen.FullScreen;
        if (RL.IsKeyPressed(KeyboardKey.F12) && ScreenshotFolder != null)
        {
            var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            TakeScreenshot(Path.Combine(ScreenshotFolder, "screenshot-" + stamp + ".png"));
        }
        if (pendingScreenshot != null)
        {
            TakeScreenshot(pendingScreenshot);
            pendingScreenshot = null;
        }
        RL.EndDrawing();
    }

    /// <summary>Saves this frame when it ends, after everything is drawn.</summary>
    public void RequestScreenshot(string path) => pendingScreenshot = path;

    /// <summary>
    /// Saves what has been drawn so far this frame as a PNG, read straight from the back buffer (so it also works
    /// under a virtual display). Call after drawing and before <see cref="EndFrame"/>.
    /// </summary>
    public bool TakeScreenshot(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot: cannot make the folder for \"{path}\": {e.Message}");
            return false;
        }
        // Pending 2D batches are part of the picture.
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        bool saved = RL.ExportImage(image, path);
        RL.UnloadImage(image);
        if (saved) Log.Info($"Screenshot saved: {path}");
        else Log.Error($"Screenshot: could not write \"{path}\".");
        return saved;
    }

    void SyncScreen()
    {
        Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        var scale = RL.GetWindowScaleDPI();
        Screen.SetDpi(Screen.FallbackDpi * MathF.Max(scale.X, scale.Y));
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        RL.CloseWindow();
    }
}
