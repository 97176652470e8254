using Ospreyvale;
using Tinker;

/// <summary>How an <see cref="ObserverText"/> follows its first number.</summary>
public enum TextChangeStyle
{
    Instant = 0,
    /// <summary>Counts towards each new value over the tween time, in game time.</summary>
    Tween = 1,
    /// <summary>Counts in real time, so it runs while the game is paused.</summary>
    TweenUnscaled = 2,
    /// <summary>Keeps showing the number it has; the bound values are not followed.</summary>
    Frozen = 3,
}

/// <summary>
/// A text whose placeholders are bound to observable numbers: "{GameManager.Score}" names the observable by
/// type and property. The first placeholder's number can count towards each new value; the others show their
/// value as it is. The text is built in a buffer the label draws from, so a counter allocates nothing.
/// </summary>
public class ObserverText : Component
{
    public string formatString = "";
    public readonly List<(string Placeholder, Observable<int> Observable)> replacements = new();
    public readonly Observable<int> value = new(0);
    public TextChangeStyle changeStyle = TextChangeStyle.Instant;
    public float tweenTime = 0.5f;
    public bool initilized;

    Label? label;
    readonly ValueChangedEvent onChanged;
    // The running count: from, to and how far along it is.
    bool tweening;
    float tweenFrom, tweenTo, tweenElapsed;
    char[] currentString = new char[32];

    public ObserverText() => onChanged = OnValueChanged;

    public Observable<int> Value => value;

    public TextChangeStyle ChangeStyle
    {
        get => changeStyle;
        set
        {
            if (changeStyle == value) return;
            changeStyle = value;
            OnValueChanged();
        }
    }

    public float TweenTime
    {
        get => tweenTime;
        set => tweenTime = value;
    }

    /// <summary>Setting the format parses it and binds every placeholder.</summary>
    public string FormatString
    {
        get => formatString;
        set => Parse(value ?? "");
    }

    /// <summary>True while a count runs.</summary>
    public bool IsCounting => tweening;

    protected override void OnCreate()
    {
        label = GetComponent<Label>();
        if (label != null)
        {
            // Bound by code before the object first came on: show what it has.
            if (initilized) UpdateText();
            return;
        }
        OVLog.LogError("ObserverText on " + Owner.Name + " needs a label on its own object");
        Enabled = false;
    }

    protected override void OnStart() => Initialise();

    protected override void OnDestroy() => ClearReplacements();

    void Initialise()
    {
        if (initilized) return;
        initilized = true;
        if (replacements.Count > 0) return;
        var style = changeStyle;
        if (style != TextChangeStyle.Frozen) changeStyle = TextChangeStyle.Instant;
        Parse(formatString);
        changeStyle = style;
    }

    /// <summary>
    /// Binds each "{Type.Property}" once. A closing brace counts only after its opening one, so stray braces
    /// (a translation's "}{") stay in the text as they are.
    /// </summary>
    void Parse(string format)
    {
        ClearReplacements();
        formatString = format;
        int p = 0;
        while (p < format.Length)
        {
            int open = format.IndexOf('{', p);
            if (open < 0) break;
            int close = format.IndexOf('}', open + 1);
            if (close < 0) break;
            var placeholder = format.Substring(open, close - open + 1);
            p = close + 1;
            if (Contains(placeholder)) continue;
            Observe(placeholder, Resolve(placeholder[1..^1]));
        }
        OnValueChanged();
    }

    static Observable<int> Resolve(string name)
    {
        try
        {
            return Observable<int>.Find(name);
        }
        catch (Exception e) when (e is ArgumentException or NullReferenceException or InvalidCastException)
        {
            OVLog.LogError("ObserverText: no number to show for {" + name + "}: " + e.Message);
            return new Observable<int>(-1);
        }
    }

    bool Contains(string placeholder)
    {
        foreach (var (existing, _) in replacements)
            if (existing == placeholder) return true;
        return false;
    }

    void Observe(string placeholder, Observable<int> observable)
    {
        observable.AddObserver(onChanged);
        replacements.Add((placeholder, observable));
    }

    public void SetFormatString(Observable<int> observable) => SetFormatString("{0}", observable);

    /// <summary>Binds one observable; the whole format is its placeholder.</summary>
    public void SetFormatString(string format, Observable<int> observable)
    {
        ClearReplacements();
        formatString = format;
        Observe(format, observable);
        initilized = true;
        OnValueChanged();
    }

    public void ClearReplacements()
    {
        value.Value = 0;
        for (int i = replacements.Count - 1; i >= 0; i--) replacements[i].Observable.RemoveObserver(onChanged);
        replacements.Clear();
    }

    /// <summary>Shows <paramref name="number"/> at once as the first number, whatever the style; a count in progress stops.</summary>
    public void SetValue(int number)
    {
        if (!initilized && World.Live(this)) Initialise();
        StopCount();
        value.Value = number;
        UpdateText();
    }

    public void ForceUpdate() => OnValueChanged();

    public virtual void OnValueChanged()
    {
        if (!initilized && World.Live(this)) Initialise();
        if (changeStyle == TextChangeStyle.Frozen)
        {
            StopCount();
            UpdateText();
            return;
        }
        if (replacements.Count == 0)
        {
            StopCount();
            label?.SetText(formatString);
            return;
        }
        int target = replacements[0].Observable.Value;
        if (changeStyle == TextChangeStyle.Instant || tweenTime <= 0f)
        {
            StopCount();
            value.Value = target;
            UpdateText();
            return;
        }
        tweenFrom = value.Value;
        tweenTo = target;
        tweenElapsed = 0f;
        tweening = true;
        UpdateText();
    }

    void StopCount() => tweening = false;

    protected override void OnUpdate()
    {
        if (!tweening) return;
        tweenElapsed += changeStyle == TextChangeStyle.TweenUnscaled ? Clock.UnscaledDelta : Clock.Delta;
        float t = Math.Clamp(tweenElapsed / tweenTime, 0f, 1f);
        // Quick at first, settling on the number: reads as counting up.
        float eased = 1f - (1f - t) * (1f - t);
        value.Value = t >= 1f ? (int)tweenTo : (int)MathF.Round(tweenFrom + (tweenTo - tweenFrom) * eased);
        if (t >= 1f) tweening = false;
        UpdateText();
    }

    /// <summary>The format with every placeholder replaced by its number ("N0"); the first shows the counted value.</summary>
    public void UpdateText()
    {
        if (label == null) return;
        var format = formatString.AsSpan();
        int length = 0;
        int i = 0;
        while (i < format.Length)
        {
            int match = MatchAt(format, i);
            if (match < 0)
            {
                Put(format[i], ref length);
                i++;
                continue;
            }
            int number = match == 0 ? value.Value : replacements[match].Observable.Value;
            PutNumber(number, ref length);
            i += replacements[match].Placeholder.Length;
        }
        label.SetText(currentString.AsSpan(0, length));
    }

    /// <summary>The replacement whose placeholder starts here, the last one first (it was replaced first), or -1.</summary>
    int MatchAt(ReadOnlySpan<char> format, int at)
    {
        for (int r = replacements.Count - 1; r >= 0; r--)
            if (format[at..].StartsWith(replacements[r].Placeholder, StringComparison.Ordinal)) return r;
        return -1;
    }

    void Put(char c, ref int length)
    {
        Grow(length + 1);
        currentString[length++] = c;
    }

    void PutNumber(int number, ref int length)
    {
        Grow(length + 32);
        if (number.TryFormat(currentString.AsSpan(length), out int written, "N0", Localisation.Culture)) length += written;
    }

    void Grow(int needed)
    {
        if (currentString.Length < needed) Array.Resize(ref currentString, Math.Max(needed, currentString.Length * 2));
    }
}
