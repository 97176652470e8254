/*
 * Runs the debug window's tabs, pairing a button in the row with content built on selection and
 * destroyed on leaving. CreateView stores the parent, has the subclass fill it through
 * OnCreateView, then marks the tab active and disables its button; DestroyView undoes this. One
 * subclass delegates to a custom factory, the other lists a provider's members by group.
 */
using Quillmoth.DebugWindow.DataProviders;
using Tinker;

namespace Quillmoth.DebugWindow.UI;

/// <summary>One tab's button in the row of tabs.</summary>
public sealed class TabButton : Component
{
    public Label? titleUi;
    public PushButton? button;

    public UIEvent? OnClick => button?.onClickActions;

    /// <summary>
    /// Without a button this reads false and a write does nothing.
    /// </summary>
    public bool Interactable
    {
        get => button != null && button.Interactable;
        set
        {
            if (button != null) button.Interactable = value;
        }
    }

    public void Setup(string title)
    {
        if (titleUi != null) titleUi.Text = title;
    }
}

/// <summary>A tab: its button, and its content while it is the selected one.</summary>
public abstract class TabViewController(TabButton tabButton)
{
    public bool IsActive { get; private set; }
    public TabButton TabButton { get; } = tabButton;
    public Transform? Parent { get; private set; }

    public void CreateView(Transform parent)
    {
        // Set before OnCreateView, because the subclasses read Parent there.
        Parent = parent;
        OnCreateView();
        // Reached even when OnCreateView logged an error and returned early; an exception that
        // escapes it leaves the tab inactive and its button enabled.
        IsActive = true;
        TabButton.Interactable = false;
    }

    protected abstract void OnCreateView();

    /// <summary>
    /// Clears every child of the parent, so that transform must hold nothing but this tab's
    /// content.
    /// </summary>
    public void DestroyView()
    {
        TabButton.Interactable = true;
        IsActive = false;
        if (Parent != null)
            for (int i = Parent.ChildCount - 1; i >= 0; i--)
            {
                var child = Parent.GetChild(i).Owner;
                // Gone at once, so a view rebuilt in the same frame never sits beside the old one.
                child.SetActive(false);
                World.Destroy(child);
            }
        Parent = null;
    }

    /// <summary>
    /// Leaves the view alone. Call DestroyView first, since it still writes to the button.
    /// </summary>
    public void DestroyTabButton()
    {
        TabButton.OnClick?.RemoveAllListeners();
        World.Destroy(TabButton.Owner);
    }
}

public sealed class CustomTabViewController(ICustomViewFactory viewFactory, TabButton tabButton) : TabViewController(tabButton)
{
    protected override void OnCreateView() => viewFactory.CreateCustomView(Parent!);
}

public sealed class MemberTabViewController(IMemberCollectionProvider dataProvider, IMemberViewFactory viewFactory, TabButton tabButton)
    : TabViewController(tabButton)
{
    protected override void OnCreateView()
    {
        if (!viewFactory.TryCreateView(Parent!, out var view) || view == null)
        {
            Log.Error(string.Format("Could not spawn view for {0}", viewFactory.GetType()));
            return;
        }
        IReadOnlyList<IMemberCategoryGroup> groups;
        try
        {
            // The view already exists here, so a provider that fails with one of the caught
            // exceptions leaves an empty but selected tab.
            groups = dataProvider.GetMembers();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or System.Reflection.TargetInvocationException)
        {
            Log.Error("Could not list the members of " + dataProvider.GetType().Name + ": " + e.Message);
            return;
        }
        if (groups.Count == 0) viewFactory.UIFactory.CreateLabel(view.Transform, "Nothing here is marked for the debug window.");
        foreach (var group in groups)
        {
            viewFactory.UIFactory.CreateLabel(view.Transform, group.Title);
            foreach (var member in group.MemberInstances) viewFactory.UIFactory.CreateDebugUIComponent(view.Transform, member);
        }
    }
}
