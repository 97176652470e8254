/*
 * Supplies the overlay's tab content by instantiating templates under a parent the caller gives.
 * MemberViewFactory makes the list container of a member tab and exposes the
 * MemberUIComponentFactory that makes the rows for it, while ConsoleViewFactory builds its whole
 * tab at once.
 */
using Quillmoth.DebugWindow.DataProviders;
using Tinker;

namespace Quillmoth.DebugWindow.UI;

/// <summary>Makes the view of one member (a value box, a call button) or a heading, from three templates.</summary>
public sealed class MemberUIComponentFactory : DataAsset, IMemberUIFactory, IEngineViewFactory
{
    public ObjectTemplate? fieldAssetReference;
    public ObjectTemplate? methodAssetReference;
    public ObjectTemplate? labelAssetReference;

    public void CreateLabel(Transform parent, string text)
    {
        if (labelAssetReference == null) return;
        World.Instantiate(labelAssetReference, parent).GetComponent<DebugWindowLabel>()?.SetText(text);
    }

    public void CreateDebugUIComponent(Transform parent, IMemberInstance member)
    {
        // A member whose template is unassigned fails its guard and drops to the code below, just
        // like an unknown kind of member. It is then logged and shown as a label, so it does not
        // vanish silently from the list.
        switch (member)
        {
            case IMethodInstance method when methodAssetReference != null:
                var methodView = World.Instantiate(methodAssetReference, parent);
                methodView.Name = method.MemberDescriptor.Name;
                methodView.GetComponent<DebugWindowMethod>()?.BindModel(method);
                return;
            case IFieldInstance field when fieldAssetReference != null:
                var fieldView = World.Instantiate(fieldAssetReference, parent);
                fieldView.Name = field.MemberDescriptor.Name;
                fieldView.GetComponent<DebugWindowField>()?.BindModel(field);
                return;
        }
        var text = "Failed to create UI for " + member.MemberDescriptor.Name + " of type " + (member.Instance?.GetType().Name ?? "null") +
                   " with descriptor " + member.MemberDescriptor.GetType().Name + "and debug attribute " + member.MemberDescriptor.DebugInfo.GetType().Name;
        Log.Error(text);
        CreateLabel(parent, text);
    }
}

/// <summary>Makes the scrolling list of a member tab.</summary>
public sealed class MemberViewFactory : DataAsset, IMemberViewFactory, IViewFactory
{
    public MemberUIComponentFactory? uiFactory;
    public ObjectTemplate? viewPrefab;

    /// <summary>
    /// Accepts any member collection, so a factory for a narrower provider type has to be
    /// registered before this one to be picked by the overlay.
    /// </summary>
    public Type DataProviderType => typeof(IMemberCollectionProvider);

    public IMemberUIFactory UIFactory => uiFactory!;

    public bool TryCreateView(Transform parent, out IContentView? view)
    {
        view = null;
        if (viewPrefab == null) return false;
        var made = World.Instantiate(viewPrefab, parent);
        // The container may sit on a child of the template, not only on its root.
        view = made.GetComponentInChildren<IContentView>(true);
        if (view != null) return true;
        // A template without a content view is useless here, so the made object is removed and
        // false leaves nothing behind under the parent.
        World.DestroyNow(made);
        return false;
    }
}

/// <summary>The "Console" tab: the log history as a list.</summary>
public sealed class ConsoleViewFactory : DataAsset, ICustomViewFactory, IViewFactory
{
    public ObjectTemplate? consoleUiPrefab;

    public string Title => "Console";

    public void CreateCustomView(Transform parent)
    {
        // Without a template the tab still exists but stays empty.
        if (consoleUiPrefab != null) World.Instantiate(consoleUiPrefab, parent);
    }

    /// <summary>The tab controller destroys the content itself.</summary>
    public void DestroyView(Transform parent) { }
}
