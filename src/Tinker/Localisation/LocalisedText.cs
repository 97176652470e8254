namespace Tinker;

/// <summary>
/// Shows a term's text on the <see cref="Label"/> of its object: when enabled, when the term or its
/// arguments change, and whenever the language changes. With arguments the text is used as a format.
/// </summary>
public sealed class LocalisedText : Component
{
    readonly Action onLanguageChanged;
    string term = "";
    object?[] arguments = [];
    bool subscribed;

    public LocalisedText() => onLanguageChanged = Localise;

    /// <summary>The term shown; setting it shows the new term at once when the component is enabled.</summary>
    public string Term
    {
        get => term;
        set => SetTerm(value, arguments);
    }

    /// <summary>The format arguments, empty when the text is shown as it is.</summary>
    public IReadOnlyList<object?> Arguments => arguments;

    /// <summary>The label written to; by default the one on the same object.</summary>
    public Label? Target { get; set; }

    /// <summary>
    /// Binds a label to a term: adds a term-bound text to the label's object (or reuses the one there) and
    /// writes the text at once, even while the object is inactive.
    /// </summary>
    public static LocalisedText Bind(Label label, string term, params object?[] arguments)
    {
        var bound = label.GetComponent<LocalisedText>() ?? label.Owner.AddComponent<LocalisedText>();
        bound.Target = label;
        bound.SetTerm(term, arguments);
        if (!bound.IsActiveAndEnabled) bound.Localise();
        return bound;
    }

    /// <summary>Binds a term and its format arguments in one step.</summary>
    public void SetTerm(string newTerm, params object?[] newArguments)
    {
        term = newTerm ?? "";
        arguments = newArguments ?? [];
        if (IsActiveAndEnabled) Localise();
    }

    /// <summary>Writes the term's current text to the label.</summary>
    public void Localise()
    {
        var label = Target ?? GetComponent<Label>();
        if (label == null || term.Length == 0) return;
        label.Text = arguments.Length == 0 ? Localisation.Translate(term) : Localisation.Format(term, arguments);
    }

    protected internal override void OnEnable()
    {
        if (!subscribed)
        {
            Localisation.LanguageChanged += onLanguageChanged;
            subscribed = true;
        }
        Localise();
    }

    protected internal override void OnDisable() => Unsubscribe();

    protected internal override void OnDestroy() => Unsubscribe();

    void Unsubscribe()
    {
        if (!subscribed) return;
        Localisation.LanguageChanged -= onLanguageChanged;
        subscribed = false;
    }
}
