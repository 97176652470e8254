using System.Diagnostics;

namespace Tinker.Raylib;

/// <summary>
/// The desktop host: a window, frames at the target rate, drawing through <see cref="RaylibRenderer"/>,
/// input from <see cref="RaylibInputSource"/>, screenshots on F12 and on request.
/// </summary>
public sealed class RaylibHost : Host, IDisposable
{
    /// <summary>Frames run before a requested screenshot when no frame count is given.</summary>
    public const int DefaultScreenshotFrames = 60;

    readonly RaylibWindow window;
    readonly RaylibRenderer renderer;
    readonly RaylibInputSource input = new();
    readonly RaylibAudioOutput audio;
    bool closeRequested;
    bool disposed;

    /// <exception cref="InvalidOperationException">No display could be opened.</exception>
    public RaylibHost(StartHooks? hooks, int width, int height, string title, bool multisample = true) : base(hooks)
    {
        window = RaylibWindow.Open(title, width, height, multisample);
        try
        {
            renderer = new RaylibRenderer();
        }
        catch
        {
            window.Dispose();
            throw;
        }
        window.ScreenshotFolder = Path.Combine(AppInfo.PersistentDataPath, "Screenshots");
        // The display can vanish under a running game (the X server quit or crashed): save on the way out.
        RaylibWindow.DisplayLost = Quit;
        Input.Source = input;
        Clipboard.Backend = new RaylibClipboard();
        Application.ReleaseNativeMemory = NativeMemory.Trim;
        GraphicsProbe.Fill();
        audio = RaylibAudioOutput.Open();
    }

    public RaylibRenderer Renderer => renderer;

    /// <summary>Where F12 saves screenshots.</summary>
    public string? ScreenshotFolder
    {
        get => window.ScreenshotFolder;
        set => window.ScreenshotFolder = value;
    }

    protected override bool WantsDrawing => true;

    protected override void Draw(RenderFrame frame) => renderer.Draw(frame);

    protected override bool PresentsFrames => true;

    /// <summary>Ends the run after the current frame.</summary>
    public void RequestClose() => closeRequested = true;

    /// <summary>
    /// Runs frames until the window closes, or for <paramref name="frames"/> frames. With a screenshot path the last
    /// frame is saved there (after <see cref="DefaultScreenshotFrames"/> frames when no count is given).
    /// Returns the process exit code: 0, or 1 when the screenshot could not be saved.
    /// </summary>
    public int Run(int? frames = null, string? screenshot = null)
    {
        if (screenshot != null) frames ??= DefaultScreenshotFrames;
        var pace = Stopwatch.StartNew();
        double last = 0;
        int targetRate = -1;
        for (int frame = 0; !closeRequested; frame++)
        {
            if (Clock.TargetFrameRate != targetRate)
            {
                targetRate = Clock.TargetFrameRate;
                RL.SetTargetFPS(Math.Max(0, targetRate));
            }
            double now = pace.Elapsed.TotalSeconds;
            float delta = frame == 0 ? 1f / Math.Max(1, targetRate) : (float)(now - last);
            last = now;

            bool final = frames.HasValue && frame + 1 >= frames.Value;
            window.BeginFrame();
            RunFrame(delta);
            audio.Update();
            bool saved = true;
            if (final && screenshot != null) saved = window.TakeScreenshot(screenshot);
            double presentStart = pace.Elapsed.TotalMilliseconds;
            window.EndFrame();
            // The whole frame as the player sees it: from its start to the end of the swap and the pacing wait.
            double end = pace.Elapsed.TotalMilliseconds;
            RecordPresented(end - now * 1000.0, end - presentStart);
            if (final) return Finish(saved ? 0 : 1);
            if (Input.QuitRequested || HasQuit) break;
        }
        return Finish(0);
    }

    int Finish(int code)
    {
        Quit();
        return code;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (Input.Source == input) Input.Source = null;
        if (Clipboard.Backend is RaylibClipboard) Clipboard.Reset();
        input.Dispose();
        RaylibWindow.DisplayLost = null;
        audio.Dispose();
        renderer.Dispose();
        window.Dispose();
    }
}
