namespace Tinker;

/// <summary>Term-bound text for the declarative UI nodes.</summary>
public static class LocalisedNodes
{
    /// <summary>
    /// Shows a term on the node's label, or on the first label among its children (a button's caption), and
    /// keeps it in the current language.
    /// </summary>
    public static UiNode Term(this UiNode node, string term, params object?[] arguments) => node.Finally(o =>
    {
        var label = o.GetComponent<Label>() ?? o.GetComponentInChildren<Label>(includeInactive: true);
        if (label == null)
        {
            Log.Warning($"LocalisedNodes.Term - '{o.Name}' has no label to show '{term}' on.");
            return;
        }
        LocalisedText.Bind(label, term, arguments);
    });
}
