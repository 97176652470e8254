/*
 * Starts the game from the command line and chooses between a headless run and a window.
 * Options.Parse turns the arguments into settings or throws ArgumentException, which Main reports
 * with the usage text. Main then settles the data folder, claims it, and either hands a link to
 * the copy already running or goes on to register content and boot the first scene. The order
 * matters: the folder must be known before it is claimed, and links are listened for only once the
 * claim is held.
 */
using System.Globalization;
using System.Reflection;
using LaneRacer;
using Tinker;

namespace LaneRacer.Program;

/// <summary>The composition root: command-line flags, the host, the game's content and start hooks.</summary>
public static class EntryPoint
{
    /// <summary>The exit code when another copy already runs on the same data folder.</summary>
    public const int AlreadyRunningExitCode = 3;

    /// <summary>
    /// Returns 0 for success, help or a link handed over, 1 when no window opens, 2 for bad
    /// arguments or no data folder, and 3 when another copy holds the folder; a windowed run
    /// returns the window's own code.
    /// </summary>
    public static int Main(string[] args)
    {
        Options options;
        try
        {
            options = Options.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        // Help is looked at only after the whole line has parsed, so --help beside an unknown flag
        // still ends with code 2.
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }

        // The content readers take a while to build and need nothing else: start them first.
        GameContent.WarmUpInBackground();
        AppInfo.Version = Assembly.GetExecutingAssembly().GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{v.Build}" : "1.0.0";
        // Must come before the check below and the lock, since both depend on the path set here.
        if (options.DataDir != null) AppInfo.SetPersistentDataPath(options.DataDir);
        if (!AppInfo.HasPersistentDataPath)
        {
            // Saving under whatever folder the game was started from would lose the progress next time.
            Console.Error.WriteLine("There is no home folder (HOME is not set), so Lane Racer has nowhere to keep saves. " +
                                    "Set HOME, or start it with --data-dir and a full path.");
            return 2;
        }
        // Held until Main returns. A null instance without alreadyRunning means the claim failed
        // for some other reason; the run then continues with a warning and without a link
        // listener.
        using var instance = InstanceLock.TryAcquire(AppInfo.PersistentDataPath, out bool alreadyRunning, out var lockError);
        if (alreadyRunning && options.Link != null)
        {
            // The running copy takes the link; this one has nothing more to do.
            if (LinkChannel.TrySend(AppInfo.PersistentDataPath, options.Link, out var sendError))
            {
                Console.WriteLine("Lane Racer is already running: the link was handed to it.");
                return 0;
            }
            Console.Error.WriteLine("Lane Racer is already running, but it did not take the link: " + sendError);
        }
        // Also reached when a link was given but the running copy did not take it.
        if (alreadyRunning)
        {
            Console.Error.WriteLine($"Lane Racer is already running with the saves in {AppInfo.PersistentDataPath}. " +
                                    "Switch to that window, or close it first.");
            return AlreadyRunningExitCode;
        }
        if (instance == null) Console.Error.WriteLine($"Could not claim the data folder {AppInfo.PersistentDataPath}: {lockError}");
        AppLinks.LaunchUrl = options.Link;
        // Only the copy that holds the folder takes links from later starts.
        using var links = instance != null ? LinkChannel.Listen(AppInfo.PersistentDataPath, AppLinks.Deliver) : null;
        // From here on an ordinary request to stop (Ctrl+C, the session ending, kill) saves before it ends.
        using var signals = QuitSignals.Listen();

        if (options.DebugConsole) Quillmoth.Configuration.Local.ConfigurationService.Overrides["App.DebugConsole"] = "true";
        GameContent.Register();
        FolderCloudSave.CommandLineFolder = options.CloudDir;
        var hooks = GameContent.CreateHooks();

        if (options.Headless)
        {
            var host = new HeadlessHost(hooks) { Stats = options.Stats ? new FrameStats() : null, Signals = signals };
            host.Boot(GameContent.FirstScene);
            // Without --frames a headless run ends after 600 frames. The size and screenshot
            // options are used only on the window path.
            host.RunFrames(options.Frames ?? 600);
            host.Quit();
            if (host.Stats != null) Console.WriteLine(host.Stats.Report());
            return 0;
        }

        Tinker.Raylib.RaylibHost window;
        // Only opening the window is covered here; an InvalidOperationException from Boot or Run
        // is not turned into exit code 1.
        try
        {
            // The sample count is worked out before the window exists because multisampling is a
            // constructor argument; just "more than one" is passed on, not the count.
            int samples = Quillmoth.Core.QualitySettings.AntiAliasingAt((int)Quillmoth.Core.QualityControl.StartingTier());
            window = new Tinker.Raylib.RaylibHost(hooks, options.Width, options.Height, AppInfo.ProductName, multisample: samples > 1)
            {
                Stats = options.Stats ? new FrameStats() : null,
                Signals = signals,
            };
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"Could not open a window: {e.Message} Use --headless to run without one.");
            return 1;
        }
        // Declared last, so it is disposed first: the window goes before the signals and the link
        // listener, and the folder claim is released at the very end.
        using var owned = window;
        window.Boot(GameContent.FirstScene);
        int code = window.Run(options.Frames, options.Screenshot);
        if (window.Stats != null) Console.WriteLine(window.Stats.Report());
        return code;
    }
}

/// <summary>The program's flags.</summary>
public sealed class Options
{
    public const string Usage =
        "usage: LaneRacer [--headless] [--frames N] [--screenshot PATH] [--data-dir DIR] [--cloud-dir DIR] [--size WxH] [--stats] [--debug-console] [lane-racer://LINK]";

    public bool Headless { get; private set; }
    /// <summary>
    /// Null means the flag was absent: the headless path then uses its own count, while the window
    /// receives the null as it is.
    /// </summary>
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? DataDir { get; private set; }
    public string? CloudDir { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool Stats { get; private set; }
    /// <summary>Turns the developer tools on for this run, whatever the configuration says.</summary>
    public bool DebugConsole { get; private set; }
    public bool Help { get; private set; }

    /// <summary>A link to open (what the desktop passes when one is clicked); checked by the game, not here.</summary>
    public string? Link { get; private set; }

    /// <summary>
    /// A repeated value flag overwrites the earlier one, whereas a second link is an error.
    /// </summary>
    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves the loop's own index onto the value, so it is not read again as a flag: for
            // "--frames 30" at index 0, i becomes 1 and the loop resumes at 2. On failure i has
            // not moved, so the message names the flag. The value is taken even when it starts
            // with a dash.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--headless": o.Headless = true; break;
                case "--frames":
                    // NumberStyles.None allows digits only, so "+5" and " 5" fail to parse, while
                    // "0" parses and is turned away by the n > 0 test.
                    o.Frames = int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
                        ? n : throw new ArgumentException("--frames needs a positive whole number.");
                    break;
                // Relative paths are resolved against the current directory at the time of
                // parsing.
                case "--screenshot": o.Screenshot = Path.GetFullPath(Next()); break;
                case "--data-dir": o.DataDir = Path.GetFullPath(Next()); break;
                case "--cloud-dir": o.CloudDir = Path.GetFullPath(Next()); break;
                case "--size":
                    var parts = Next().Split('x');
                    // "1280x720" splits into 1280 and 720. "1280" or "1x2x3" gives the wrong
                    // number of parts, a capital X does not split, and either side below 64 is
                    // refused.
                    if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out var w) ||
                        !int.TryParse(parts[1], CultureInfo.InvariantCulture, out var h) || w < 64 || h < 64)
                        throw new ArgumentException("--size takes WIDTHxHEIGHT, e.g. 1280x720.");
                    o.Width = w;
                    o.Height = h;
                    break;
                case "--stats": o.Stats = true; break;
                case "--debug-console": o.DebugConsole = true; break;
                case "--help" or "-h": o.Help = true; break;
                // Reached only by arguments that Next has not consumed as values. Text without a
                // leading dash counts as the link whatever its scheme, so a mistyped "stats"
                // becomes a link, not an unknown flag.
                case var link when !link.StartsWith('-'):
                    o.Link = o.Link == null ? link : throw new ArgumentException("Only one link can be given.");
                    break;
                default: throw new ArgumentException($"Unknown flag {args[i]}.");
            }
        }
        return o;
    }
}
