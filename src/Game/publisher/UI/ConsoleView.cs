using System.Text;
using Tinker;

namespace Quillmoth.UI;

/// <summary>
/// The developer console: the last lines of the engine log and a process-wide registry of named commands.
/// </summary>
[Tinker.ResetsStaticState(nameof(ResetRegistry), Order = 2030)]
public sealed class ConsoleView : Component
{
    public const int History = 40;

    static readonly Dictionary<string, Action<List<string>>> commands = new();
    static readonly List<string> commandOrder = new();

    readonly Queue<string> log = new();
    bool listening;

    /// <summary>The text widget showing the queue.</summary>
    public Label? output;
    /// <summary>The object of the button that opens the console panel.</summary>
    public SceneObject? showButton;
    /// <summary>The object of the console panel.</summary>
    public SceneObject? consoleView;

    public static ConsoleView? Instance { get; private set; }

    /// <summary>Command names in registration order.</summary>
    public static IReadOnlyList<string> Commands => commandOrder;

    public IReadOnlyCollection<string> Lines => log;

    public static void RegisterCommand(string name, Action<List<string>> handler)
    {
        if (!commands.ContainsKey(name)) commandOrder.Add(name);
        commands[name] = handler;
    }

    public static void ExecuteCommand(string name, List<string> arguments)
    {
        if (commands.TryGetValue(name, out var handler))
        {
            handler(arguments);
            return;
        }
        var matches = GetPotentialCommandMatches(name);
        Echo(matches.Count > 0
            ? string.Format("'{0}' is not a recognised command, did you mean {1}.", name, string.Join(", ", matches))
            : string.Format("'{0}' is not a recognised command.", name), LogKind.Error);
    }

    /// <summary>Writes to the engine log tagged "Console" and shows the line in bold; dropped without a console.</summary>
    public static void Echo(string message, LogKind logType = LogKind.Log)
    {
        var console = Instance;
        if (!World.Live(console)) return;
        console!.listening = false;
        try
        {
            Tinker.Log.Tagged(logType, "Console", message);
        }
        finally
        {
            console.listening = true;
        }
        console.AddLines("<b>" + message + "</b>", Environment.StackTrace, logType);
    }

    public static List<string> GetPotentialCommandMatches(string partial)
    {
        var matches = new List<string>();
        if (string.IsNullOrEmpty(partial)) return matches;
        var lower = partial.ToLowerInvariant();
        foreach (var name in commandOrder)
            if (name.Length >= partial.Length && name.ToLowerInvariant().StartsWith(lower, StringComparison.Ordinal))
                matches.Add(name);
        return matches;
    }

    public static string GetClosestPartialCommandMatch(List<string> matches)
    {
        if (matches.Count == 0) return "";
        var first = matches[0];
        int length = first.Length;
        foreach (var m in matches)
        {
            int i = 0;
            while (i < length && i < m.Length && char.ToLowerInvariant(m[i]) == char.ToLowerInvariant(first[i])) i++;
            length = i;
        }
        return first[..length];
    }

    /// <summary>Runs a typed line: the first word is the command, the rest its arguments.</summary>
    public void ExecuteTypedLine(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        UpdateView(string.Format("<color=#BBB>> {0}</color>", text));
        var pieces = text.Trim().Split(' ');
        ExecuteCommand(pieces[0], pieces.Skip(1).ToList());
    }

    protected override void OnCreate()
    {
        if (World.Live(Instance)) return;
        Instance = this;
        Owner.DontDestroyOnLoad();
        Owner.Name = "(Singleton) Console View";
        RegisterCommand("echo", args =>
        {
            if (args.Count > 0) Echo(string.Join(" ", args));
        });
        RegisterCommand("help", args =>
        {
            var names = args.Count > 0 ? GetPotentialCommandMatches(args[0]) : commandOrder.ToList();
            foreach (var name in names) Echo(name);
        });
        RegisterCommand("clear", _ => Clear());
        listening = true;
        Tinker.Log.MessageReceived += OnLogMessage;
        Tinker.Log.Info("ConsoleView Initialized");
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Tinker.Log.MessageReceived -= OnLogMessage;
        Instance = null;
    }

    void OnLogMessage(string message, string stackTrace, LogKind kind)
    {
        if (listening) AddLines(message, stackTrace, kind);
    }

    void AddLines(string message, string stackTrace, LogKind kind)
    {
        switch (kind)
        {
            case LogKind.Error or LogKind.Assert:
                UpdateView(string.Format("<color=#FBB>{0}</color>", message));
                break;
            case LogKind.Warning:
                UpdateView(string.Format("<color=#FFC>{0}</color>", message));
                break;
            case LogKind.Exception:
                UpdateView(string.Format("<color=#FBB>{0}</color>", message));
                UpdateView(string.Format("<color=#FBB>{0}</color>", stackTrace));
                break;
            default:
                UpdateView(message);
                break;
        }
    }

    public void UpdateView(string line)
    {
        log.Enqueue(line);
        if (log.Count > History) log.Dequeue();
        Redraw();
    }

    void Clear()
    {
        log.Clear();
        Redraw();
    }

    void Redraw()
    {
        if (output == null) return;
        var sb = new StringBuilder();
        foreach (var line in log)
        {
            if (sb.Length > 0) sb.Append('\n');
            sb.Append(line);
        }
        output.Text = sb.ToString();
    }

    public void ShowConsoleView()
    {
        showButton?.SetActive(false);
        consoleView?.SetActive(true);
    }

    public void HideConsoleView()
    {
        showButton?.SetActive(true);
        consoleView?.SetActive(false);
    }

    internal static void ResetRegistry()
    {
        commands.Clear();
        commandOrder.Clear();
        Instance = null;
    }
}
