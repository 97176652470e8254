using System.Globalization;
using System.Text;
using Tinker;

namespace Quillmoth.UI;

/// <summary>
/// The developer console: the last lines of the engine log, an input line with history and Tab completion, and a
/// process-wide registry of named commands.
/// </summary>
[Tinker.ResetsStaticState(nameof(ResetRegistry), Order = 2030)]
public sealed class ConsoleView : Component
{
    public const int History = 40;
    /// <summary>Typed lines kept for the up and down arrows.</summary>
    public const int InputHistory = 20;
    /// <summary>Longest line the input takes; longer ones are refused with a message.</summary>
    public const int MaxInputLength = 500;
    /// <summary>Longer display lines are cut, so one huge message cannot swamp the output.</summary>
    public const int MaxLineLength = 2000;
    /// <summary>Opens and closes the console when no text field has the keyboard.</summary>
    public const Key ToggleKey = Key.BackQuote;

    static readonly Dictionary<string, Action<List<string>>> commands = new(StringComparer.Ordinal);
    static readonly List<string> commandOrder = new();

    readonly Queue<string> log = new();
    readonly List<string> typedLines = new();
    readonly StringBuilder text = new();
    int historyCursor = -1;
    bool listening;
    bool dirty;
    bool followNewest = true;
    // The input line had the keyboard at the end of the last frame.
    bool keptFocus;

    /// <summary>The text widget showing the queue.</summary>
    public Label? output;
    /// <summary>The key that closes the console has typed its own character into the line by then: take it out.</summary>
    void DropTypedToggleKey()
    {
        int at = input!.CaretPosition - 1;
        var typed = input.Text;
        if (at < 0 || at >= typed.Length || typed[at] != '`') return;
        input.SetTextWithoutNotify(typed.Remove(at, 1));
        input.CaretPosition = at;
    }

    /// <summary>Scrolls the output; the newest line is followed while the view sits at the end.</summary>
    public ScrollRect? outputScroll;
    /// <summary>Laid over the input line, showing the rest of the completion.</summary>
    public Label? autofillPreview;
    public InputField? input;
    /// <summary>The object of the button that opens the console panel.</summary>
    public SceneObject? showButton;
    /// <summary>The object of the console panel.</summary>
    public SceneObject? consoleView;

    public static ConsoleView? Instance { get; private set; }

    /// <summary>Command names in registration order.</summary>
    public static IReadOnlyList<string> Commands => commandOrder;

    public IReadOnlyCollection<string> Lines => log;

    /// <summary>Typed lines, oldest first.</summary>
    public IReadOnlyList<string> TypedLines => typedLines;

    bool PanelOpen => consoleView != null && consoleView.ActiveInHierarchy;

    public static void RegisterCommand(string name, Action<List<string>> handler)
    {
        if (!commands.ContainsKey(name)) commandOrder.Add(name);
        commands[name] = handler;
    }

    public static void ExecuteCommand(string name, List<string> arguments)
    {
        if (commands.TryGetValue(name, out var handler))
        {
            try
            {
                handler(arguments);
            }
            catch (Exception e)
            {
                // A command with bad arguments must not take the console (or the frame) down with it.
                Echo(string.Format(CultureInfo.InvariantCulture, "'{0}' failed: {1}", name, e.Message), LogKind.Error);
            }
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
        // The console shows the echo itself, in bold; hearing its own log line too would show it twice.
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
    public void ExecuteTypedLine(string line)
    {
        if (string.IsNullOrEmpty(line)) return;
        if (line.Length > MaxInputLength)
        {
            Echo(string.Format(CultureInfo.InvariantCulture, "The line is {0} characters long; the console takes at most {1}. Nothing was run.",
                line.Length, MaxInputLength), LogKind.Warning);
            return;
        }
        UpdateView(string.Format("<color=#BBB>> {0}</color>", line));
        Remember(line);
        var pieces = line.Trim().Split(' ');
        input?.SetTextWithoutNotify("");
        RefreshPreview();
        ExecuteCommand(pieces[0], pieces.Skip(1).ToList());
    }

    void Remember(string line)
    {
        historyCursor = -1;
        if (typedLines.Count > 0 && typedLines[^1] == line) return;
        typedLines.Add(line);
        if (typedLines.Count > InputHistory) typedLines.RemoveAt(0);
    }

    /// <summary>Brings back an earlier typed line (-1) or a later one (+1); past the newest the input empties.</summary>
    public void RecallTypedLine(int step)
    {
        if (input == null || typedLines.Count == 0) return;
        int cursor = historyCursor < 0 ? typedLines.Count : historyCursor;
        cursor = Math.Clamp(cursor + step, 0, typedLines.Count);
        historyCursor = cursor == typedLines.Count ? -1 : cursor;
        input.Text = historyCursor < 0 ? "" : typedLines[cursor];
        input.CaretPosition = input.Text.Length;
    }

    /// <summary>Completes the typed command name as far as the registered names agree; lists them when it cannot go further.</summary>
    public void TryAutocompleteInput()
    {
        if (input == null) return;
        var typed = input.Text;
        var matches = GetPotentialCommandMatches(typed);
        var prefix = GetClosestPartialCommandMatch(matches);
        if (prefix.Length == 0) return;
        if (prefix.Length == typed.Length)
        {
            foreach (var match in matches) Echo(match);
            return;
        }
        input.Text = prefix;
        input.CaretPosition = prefix.Length;
    }

    /// <summary>The rest of the completion behind the caret: the typed part is drawn fully transparent.</summary>
    void RefreshPreview()
    {
        if (autofillPreview == null || input == null) return;
        var typed = input.Text;
        string preview = "";
        if (typed.Length > 0 && !typed.Contains(' '))
        {
            var prefix = GetClosestPartialCommandMatch(GetPotentialCommandMatches(typed));
            if (prefix.Length > typed.Length) preview = "<color=#0000>" + typed + "</color>" + prefix[typed.Length..];
        }
        autofillPreview.Text = preview;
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
        if (input != null)
        {
            input.CharacterLimit = MaxInputLength;
            input.StayFocusedOnSubmit = true;
            input.OnSubmitted.AddListener(ExecuteTypedLine);
            input.OnValueChanged.AddListener(_ => RefreshPreview());
        }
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

    protected override void OnUpdate()
    {
        if (Instance != this) return;
        bool typing = input != null && input.IsFocused;
        if (Input.GetKeyDown(ToggleKey))
        {
            if (typing) DropTypedToggleKey();
            if (PanelOpen) HideConsoleView();
            else ShowConsoleView();
            return;
        }
        if (!PanelOpen || !typing) return;
        if (Input.GetKeyDown(Key.Tab)) TryAutocompleteInput();
        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        if (Input.GetKeyDown(Key.UpArrow))
        {
            if (shift) ScrollBy(1);
            else RecallTypedLine(-1);
        }
        else if (Input.GetKeyDown(Key.DownArrow))
        {
            if (shift) ScrollBy(-1);
            else RecallTypedLine(1);
        }
    }

    protected override void OnLateUpdate()
    {
        KeepTheKeyboard();
        if (outputScroll == null || !PanelOpen) return;
        // Scrolled back by the reader: stay there; at the end: keep following.
        if (!outputScroll.IsDragging && outputScroll.Velocity == System.Numerics.Vector2.Zero)
            followNewest = outputScroll.VerticalNormalizedPosition <= 0.001f;
    }

    /// <summary>
    /// While the console is open and being typed in, a screen that opens and selects one of its buttons does not
    /// take the keyboard away; the developer's own click elsewhere, or Escape, does.
    /// </summary>
    void KeepTheKeyboard()
    {
        bool focused = input != null && input.IsFocused;
        if (PanelOpen && keptFocus && !focused && input != null)
        {
            var selected = EventSystem.Current?.CurrentSelectedObject;
            if (selected != null && selected != input.Owner && !PointerPressedThisFrame())
            {
                input.ActivateInputField();
                focused = input.IsFocused;
            }
        }
        keptFocus = focused;
    }

    static bool PointerPressedThisFrame()
    {
        if (Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1) || Input.GetMouseButtonDown(2)) return true;
        for (int i = 0; i < Input.TouchCount; i++)
            if (Input.GetTouch(i).Phase == TouchPhase.Began) return true;
        return false;
    }

    /// <summary>Scrolls the output by a screenful: up (+1) shows older lines.</summary>
    void ScrollBy(int direction)
    {
        if (outputScroll == null) return;
        float position = outputScroll.VerticalNormalizedPosition + direction * 0.25f;
        outputScroll.VerticalNormalizedPosition = Math.Clamp(position, 0f, 1f);
        followNewest = outputScroll.VerticalNormalizedPosition <= 0.001f;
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
                UpdateView(string.Format("<color=#FBB>{0}</color>", Cut(message)));
                break;
            case LogKind.Warning:
                UpdateView(string.Format("<color=#FFC>{0}</color>", Cut(message)));
                break;
            case LogKind.Exception:
                UpdateView(string.Format("<color=#FBB>{0}</color>", Cut(message)));
                UpdateView(string.Format("<color=#FBB>{0}</color>", Cut(stackTrace)));
                break;
            default:
                UpdateView(Cut(message));
                break;
        }
    }

    static string Cut(string line) =>
        line.Length <= MaxLineLength ? line
            : line[..MaxLineLength] + string.Format(CultureInfo.InvariantCulture, " ... ({0} more characters)", line.Length - MaxLineLength);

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

    /// <summary>While the panel is closed the text is only rebuilt when it opens.</summary>
    void Redraw()
    {
        if (output == null) return;
        if (!PanelOpen)
        {
            dirty = true;
            return;
        }
        dirty = false;
        text.Clear();
        foreach (var line in log)
        {
            if (text.Length > 0) text.Append('\n');
            text.Append(line);
        }
        output.Text = text.ToString();
        if (followNewest && outputScroll != null) outputScroll.VerticalNormalizedPosition = 0f;
    }

    public void ShowConsoleView()
    {
        showButton?.SetActive(false);
        consoleView?.SetActive(true);
        followNewest = true;
        if (dirty || output == null || output.Text.Length == 0) Redraw();
        else if (outputScroll != null) outputScroll.VerticalNormalizedPosition = 0f;
        input?.ActivateInputField();
    }

    public void HideConsoleView()
    {
        input?.DeactivateInputField();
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
