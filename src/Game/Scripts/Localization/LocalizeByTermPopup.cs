using Tinker;

namespace ZQV;

/// <summary>
/// Writes a term's text into the label of its object each time it is enabled. The term is
/// <see cref="termPopup"/>, or the term of the object's term-bound text when that is empty.
/// </summary>
public sealed class LocalizeByTermPopup : Component
{
    public string termPopup = "";

    protected override void OnEnable() => ForceLocalize();

    public void ForceLocalize()
    {
        var bound = GetComponent<LocalisedText>();
        if (bound == null)
        {
            Log.Warning(Name + " doesn't have Localize component");
            return;
        }
        var term = string.IsNullOrEmpty(termPopup) ? bound.Term : termPopup;
        var label = GetComponent<Label>();
        if (label == null)
        {
            Log.Warning(Name + " doesn't have a text component");
            return;
        }
        label.Text = Localisation.Translate(term);
    }
}
