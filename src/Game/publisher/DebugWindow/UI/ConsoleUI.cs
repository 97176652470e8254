using System.Numerics;
using System.Text;
using Tinker;

namespace Quillmoth.DebugWindow.UI;

/// <summary>A row's button: the arrows scroll the list on when they reach the first or last row in view.</summary>
public sealed class LogRowButton : PushButton
{
    public ConsoleUI? console;
    public LogMessageUI? row;

    public override void OnMove(AxisEventData eventData)
    {
        if (console != null && row != null && row.Index >= 0)
        {
            int slot = row.Index - console.FirstInView;
            if (eventData.MoveDirection == MoveDirection.Up && slot <= 0 && row.Index > 0)
            {
                console.ScrollByRows(-1);
                eventData.Use();
                return;
            }
            if (eventData.MoveDirection == MoveDirection.Down && slot >= console.RowsInView - 1 && row.Index < console.ShownCount - 1)
            {
                console.ScrollByRows(1);
                eventData.Use();
                return;
            }
        }
        base.OnMove(eventData);
    }
}

/// <summary>One row of the log list: the level in its colour and the message's first line.</summary>
public sealed class LogMessageUI : Component
{
    public Color infoColor = new(0.8f, 0.84f, 0.9f, 1f);
    public Color warningColor = new(1f, 0.85f, 0.35f, 1f);
    public Color errorColor = new(1f, 0.45f, 0.42f, 1f);
    public Label? logLevelLabel;
    public Label? logMessageLabel;
    public PushButton? button;

    public LogMessage LogMessage { get; private set; }

    /// <summary>Which entry of the list the row shows; -1 while unused.</summary>
    public int Index { get; set; } = -1;

    public void SetContent(LogMessage message, Action onClick)
    {
        LogMessage = message;
        if (button != null)
        {
            button.onClickActions.RemoveAllListeners();
            button.onClickActions.AddListener(onClick);
        }
        if (logLevelLabel != null)
        {
            logLevelLabel.Text = LevelText(message.Level);
            logLevelLabel.Colour = message.IsErrorType ? errorColor : message.Level == LogKind.Warning ? warningColor : infoColor;
        }
        if (logMessageLabel != null) logMessageLabel.Text = FirstLine(message.Message);
    }

    static readonly string[] levelTexts = Enum.GetValues<LogKind>().Select(k => "[" + k + "]").ToArray();

    static string LevelText(LogKind kind) => (int)kind >= 0 && (int)kind < levelTexts.Length ? levelTexts[(int)kind] : "[" + kind + "]";

    /// <summary>A row shows one line; the whole message is in the detail pane.</summary>
    static string FirstLine(string text)
    {
        int end = text.IndexOf('\n');
        if (end < 0 && text.Length <= 300) return text;
        if (end < 0 || end > 300) end = 300;
        return text[..end] + " …";
    }

    protected override void OnDestroy() => button?.onClickActions.RemoveAllListeners();
}

/// <summary>
/// The "Console" tab: every message of the log history as a list coloured by level, filters by level, following
/// new messages, one message in full with its trace, and copying to the clipboard. Only the rows in view exist:
/// the list holds the entries, a few row objects show whichever of them are on screen.
/// </summary>
public sealed class ConsoleUI : Component
{
    public const float RowHeight = 34f;
    /// <summary>Entries kept when there is no history to say how many.</summary>
    public const int DefaultCapacity = 10000;

    public ScrollRect? logScrollRect;
    public ScrollRect? detailedViewScrollRect;
    public ObjectTemplate? logMessageUIPrefab;
    public Label? detailLog;
    public RectTransform? logListParent;
    /// <summary>Toggle captions that show each flag's state.</summary>
    public Action? onFlagsChanged;

    LogRows entries = new(1);
    readonly List<LogMessageUI> rows = new();
    readonly Dictionary<ScrollRect, Vector2> scrollRectNormalizedPositions = new();
    ILogHistory? history;
    int boundFirst = -1, boundVersion = -1, version;
    bool started;

    public bool ShowErrors { get; set; }
    public bool ShowWarnings { get; set; }
    public bool ShowInfos { get; set; }
    public bool ScrollToEndOnLog { get; set; }

    /// <summary>Entries in the list, shown or filtered out.</summary>
    public int RowCount => entries.Count;

    /// <summary>Entries the filters let through, as the list shows them.</summary>
    public int ShownCount => entries.ShownCount;

    public LogMessage ShownAt(int index) => entries.ShownAt(index);

    /// <summary>Row objects that exist: only as many as fit in view.</summary>
    public IReadOnlyList<LogMessageUI> Rows => rows;

    protected override void OnStart()
    {
        started = true;
        ShowErrors = ShowWarnings = ShowInfos = ScrollToEndOnLog = true;
        history = DebugService.Instance?.LogHistory;
        entries = new LogRows(history?.Capacity ?? DefaultCapacity);
        if (history != null)
        {
            foreach (var message in history) Append(message);
            history.LogReceived += AddLogMessage;
        }
        onFlagsChanged?.Invoke();
        ScrollToEnd();
    }

    protected override void OnDestroy()
    {
        if (history != null) history.LogReceived -= AddLogMessage;
        history = null;
        StopAllRoutines();
    }

    public void AddLogMessage(LogMessage message)
    {
        bool atEnd = IsAtEnd();
        // A full list loses its oldest entry as the new one comes in.
        entries.Add(message);
        version++;
        if (atEnd || ScrollToEndOnLog) ScrollToEnd();
    }

    void Append(LogMessage message)
    {
        entries.Add(message);
        version++;
    }

    bool IsAtEnd() => logScrollRect == null || ContentFits() || logScrollRect.VerticalNormalizedPosition <= 0.001f;

    bool ContentFits()
    {
        var view = logScrollRect!.Viewport ?? logScrollRect.GetComponent<RectTransform>();
        return view == null || entries.ShownCount * RowHeight <= view.Rect.Height;
    }

    public void UpdateForFilters()
    {
        entries.Filter(level => level switch
        {
            LogKind.Error or LogKind.Assert or LogKind.Exception => ShowErrors,
            LogKind.Warning => ShowWarnings,
            LogKind.Log => ShowInfos,
            _ => false,
        });
        version++;
        onFlagsChanged?.Invoke();
    }

    public void SetShowErrors(bool on) => SetFlag(() => ShowErrors = on);
    public void SetShowWarnings(bool on) => SetFlag(() => ShowWarnings = on);
    public void SetShowInfos(bool on) => SetFlag(() => ShowInfos = on);
    public void SetScrollToEndOnLog(bool on) => SetFlag(() => ScrollToEndOnLog = on);

    void SetFlag(Action set)
    {
        set();
        onFlagsChanged?.Invoke();
    }

    public void ShowDetailedLog(LogMessage message)
    {
        if (detailLog != null) detailLog.Text = message.ToString();
        if (detailedViewScrollRect != null) ScrollToNormalizedPosition(detailedViewScrollRect, new Vector2(0f, 1f));
    }

    public void ScrollToTop()
    {
        if (logScrollRect != null) ScrollToNormalizedPosition(logScrollRect, new Vector2(0f, 1f));
    }

    public void ScrollToEnd()
    {
        if (logScrollRect != null) ScrollToNormalizedPosition(logScrollRect, Vector2.Zero);
    }

    public void CopyDetailedLogToClipboard() => Clipboard.Text = detailLog?.Text ?? "";

    public void CopyLogHistoryToClipboard()
    {
        var text = new StringBuilder();
        if (history != null)
            foreach (var message in history)
            {
                text.Append(message.ToString());
                // A message whose trace does not end its line would run into the next one.
                if (text.Length > 0 && text[^1] != '\n') text.Append('\n');
            }
        Clipboard.Text = text.ToString();
    }

    /// <summary>Asks for a scroll, applied once this frame's rows are laid out; a later ask for the same list wins.</summary>
    public void ScrollToNormalizedPosition(ScrollRect scrollView, Vector2 position) => scrollRectNormalizedPositions[scrollView] = position;

    protected override void OnLateUpdate()
    {
        if (!started) return;
        SizeContent();
        if (scrollRectNormalizedPositions.Count > 0)
        {
            foreach (var (scroll, position) in scrollRectNormalizedPositions)
                if (World.Live(scroll)) scroll.NormalizedPosition = position;
            scrollRectNormalizedPositions.Clear();
        }
        BindVisibleRows();
    }

    void SizeContent()
    {
        if (logListParent == null) return;
        float height = entries.ShownCount * RowHeight;
        if (logListParent.SizeDelta.Y != height) logListParent.SizeDelta = new Vector2(logListParent.SizeDelta.X, height);
    }

    /// <summary>Puts the row objects on the entries in view; does nothing when neither the scroll nor the list changed.</summary>
    void BindVisibleRows()
    {
        if (logListParent == null || logScrollRect == null || logMessageUIPrefab == null) return;
        var view = logScrollRect.Viewport ?? logScrollRect.GetComponent<RectTransform>();
        if (view == null) return;
        int needed = (int)MathF.Ceiling(view.Rect.Height / RowHeight) + 1;
        int first = Math.Clamp((int)MathF.Floor(logListParent.AnchoredPosition.Y / RowHeight), 0, Math.Max(0, entries.ShownCount - 1));
        if (first == boundFirst && version == boundVersion && rows.Count >= needed) return;
        while (rows.Count < needed)
        {
            var made = World.Instantiate(logMessageUIPrefab, logListParent.Transform);
            var row = made.GetComponent<LogMessageUI>();
            if (row == null) return;
            if (made.GetComponent<LogRowButton>() is { } rowButton) rowButton.console = this;
            rows.Add(row);
        }
        boundFirst = first;
        boundVersion = version;
        for (int k = 0; k < rows.Count; k++)
        {
            var row = rows[k];
            int index = first + k;
            bool used = index < entries.ShownCount;
            if (row.Owner.ActiveSelf != used) row.Owner.SetActive(used);
            if (!used)
            {
                row.Index = -1;
                continue;
            }
            var rect = row.GetComponent<RectTransform>()!;
            rect.AnchoredPosition = new Vector2(0f, -index * RowHeight);
            row.Index = index;
            var message = entries.ShownAt(index);
            row.SetContent(message, () => ShowDetailedLog(message));
        }
    }

    /// <summary>The first entry that a row shows.</summary>
    public int FirstInView => Math.Max(0, boundFirst);

    /// <summary>How many rows fit wholly in view.</summary>
    public int RowsInView
    {
        get
        {
            var view = logScrollRect?.Viewport ?? logScrollRect?.GetComponent<RectTransform>();
            return Math.Max(1, (int)MathF.Floor((view?.Rect.Height ?? RowHeight) / RowHeight));
        }
    }

    /// <summary>The keyboard moved past the top or bottom row in view: scroll by one entry.</summary>
    public void ScrollByRows(int rowsDown)
    {
        if (logListParent == null || logScrollRect == null) return;
        var view = logScrollRect.Viewport ?? logScrollRect.GetComponent<RectTransform>();
        float max = Math.Max(0f, entries.ShownCount * RowHeight - (view?.Rect.Height ?? 0f));
        float y = Math.Clamp(logListParent.AnchoredPosition.Y + rowsDown * RowHeight, 0f, max);
        logListParent.AnchoredPosition = new Vector2(logListParent.AnchoredPosition.X, y);
        logScrollRect.StopMovement();
        BindVisibleRows();
    }
}
