/*
 * Runs a debug window whose tabs come from two lists, custom view factories and data providers.
 * Registering a factory or provider only changes a list; UpdateTabView turns the lists into tab
 * buttons with controllers, and SelectTab builds one tab's content under the root of the current
 * frame. Show runs the one-time setup, switches the roots and rebuilds the tabs, while Hide
 * destroys the tabs and resets the error count. Changing the frame moves the shared header and
 * rebuilds the picked tab's content under the other root. OnLateUpdate looks after keyboard focus
 * while the window is shown.
 */
using System.Globalization;
using Quillmoth.DebugWindow.DataProviders;
using Tinker;

namespace Quillmoth.DebugWindow.UI;

/// <summary>
/// The debug window: a row of tabs over the selected tab's content, full screen or as a window that can be
/// moved and resized, and, while it is hidden, a small icon that opens it with a count of new errors.
/// </summary>
public sealed class DebugOverlay : Component, IDebugOverlay
{
    public const string TemplatePath = "Quillmoth/DebugWindowView";

    public ObjectTemplate? tabButtonPrefab;
    public List<DataAsset> defaultViewFactories = new();
    public List<DataAsset> defaultCustomViewFactories = new();
    public Label? notificationCountLabel;
    public SceneObject? notificationRoot;
    public SceneObject? overlayRoot;
    public SceneObject? compactOverlayRoot;
    public Transform? tabContent;
    public Transform? viewRoot;
    public Transform? compactViewRoot;
    public DirectionalLayoutGroup? consoleButtonLayoutGroup;
    /// <summary>The icon that opens the window while it is hidden.</summary>
    public SceneObject? openButton;
    /// <summary>The row of tabs and the window's own buttons, moved into whichever frame is shown.</summary>
    public SceneObject? header;
    public Transform? headerSlot;
    public Transform? compactHeaderSlot;
    /// <summary>Its caption reads what pressing it switches to.</summary>
    public Label? modeCaption;

    /// <summary>
    /// EnsureStarted appends these to dataProviders, so providers registered before the start get
    /// their tabs ahead of them.
    /// </summary>
    readonly List<IDataProvider> defaultDataProviders = [new AppDetailsMemberProvider(), new SceneDebugMemberProvider(), new StaticDebugMemberProvider()];
    readonly List<IMemberViewFactory> viewFactories = new();
    readonly List<IDataProvider> dataProviders = new();
    readonly List<ICustomViewFactory> customViewFactories = new();
    readonly List<TabViewController> tabViewControllers = new();
    int notificationCount;
    bool started;
    /// <summary>
    /// Kept from the start so that OnDestroy unsubscribes from the same object it subscribed to,
    /// whatever DebugService.Instance returns by then.
    /// </summary>
    ILogHistory? history;
    SceneObject? focusBeforeShow;
    /// <summary>
    /// Result of the last OnLateUpdate; it tells focus that was just lost from the window apart
    /// from focus that was never in it.
    /// </summary>
    bool focusWasInside;

    bool windowed;

    /// <summary>Shown as a window rather than over the whole screen; a tester can switch it from "Scene Items" too.</summary>
    [ShowInDebugWindow]
    public bool IsWindowed
    {
        get => windowed;
        set => SetIsWindowed(value);
    }

    public bool IsShown { get; private set; }
    public int NotificationCount => notificationCount;
    public IReadOnlyList<TabViewController> Tabs => tabViewControllers;
    public IReadOnlyList<IDataProvider> DataProviders => dataProviders;

    /// <summary>
    /// Null when the current frame has no root assigned; SelectTab then clears the old content and
    /// builds nothing.
    /// </summary>
    Transform? ActiveViewRoot => IsWindowed ? compactViewRoot : viewRoot;

    bool ActiveAndEnabled => Enabled && Owner.ActiveInHierarchy;

    /// <summary>Makes the overlay from its template; it stays across scene loads.</summary>
    public static DebugOverlay? Create()
    {
        var template = TemplateRegistry.Find(TemplatePath);
        if (template == null)
        {
            Log.Error("DebugOverlay - no template at " + TemplatePath);
            return null;
        }
        var made = World.Instantiate(template);
        made.DontDestroyOnLoad();
        return made.GetComponent<DebugOverlay>();
    }

    protected override void OnStart() => EnsureStarted();

    /// <summary>
    /// Show can run before OnStart, so both call this and the flag lets only the first call
    /// through. A second run would add the default tabs twice and subscribe twice, counting each
    /// error as two.
    /// </summary>
    void EnsureStarted()
    {
        if (started) return;
        started = true;
        ClearNotifications();
        // An asset of the wrong type is logged and skipped, so the remaining ones still load.
        foreach (var asset in defaultCustomViewFactories)
            if (asset is ICustomViewFactory custom) customViewFactories.Add(custom);
            else Log.Error(string.Format("{0} does not implement {1}", NameOf(asset), typeof(ICustomViewFactory).Name));
        foreach (var asset in defaultViewFactories)
            if (asset is IMemberViewFactory factory) AddViewFactory(factory);
            else Log.Error(string.Format("{0} does not implement {1}", NameOf(asset), typeof(IMemberViewFactory).Name));
        foreach (var provider in defaultDataProviders) AddViewForDataProvider(provider);
        // Without a service or a history the window still works, but nothing raises the badge from
        // the log.
        history = DebugService.Instance?.LogHistory;
        if (history != null) history.LogReceived += OnLogReceived;
    }

    static string NameOf(DataAsset asset) => asset.Name.Length > 0 ? asset.Name : asset.GetType().Name;

    protected override void OnDestroy()
    {
        if (history != null) history.LogReceived -= OnLogReceived;
        history = null;
    }

    // ---- showing ----

    public void Show()
    {
        EnsureStarted();
        ClearActiveTabContent();
        var system = EventSystem.Current;
        // Recorded only when going from hidden to shown. A second Show while open would otherwise
        // record a control of this window, and Hide would try to send the keyboard there.
        if (!IsShown) focusBeforeShow = system?.CurrentSelectedObject;
        IsShown = true;
        ShowRoots();
        UpdateTabView();
        // Comes last because it picks from the tabs that UpdateTabView has just built.
        FocusFirstTab();
    }

    public void Hide()
    {
        // Destroys tab buttons and content but leaves the registered factories and providers, from
        // which the next Show rebuilds the tabs. The badge restarts at zero, so the icon counts
        // errors logged after hiding.
        ClearUI();
        IsShown = false;
        overlayRoot?.SetActive(false);
        compactOverlayRoot?.SetActive(false);
        openButton?.SetActive(true);
        // The keyboard goes back to where it was before the window opened.
        var system = EventSystem.Current;
        if (system != null && !system.AlreadySelecting && World.Live(focusBeforeShow) && focusBeforeShow!.ActiveInHierarchy)
            system.SetSelectedObject(focusBeforeShow);
        focusBeforeShow = null;
    }

    /// <summary>Shows or hides, for the open icon and the close button.</summary>
    public void Toggle()
    {
        if (IsShown) Hide();
        else Show();
    }

    void ShowRoots()
    {
        overlayRoot?.SetActive(!IsWindowed);
        compactOverlayRoot?.SetActive(IsWindowed);
        openButton?.SetActive(false);
        var slot = IsWindowed ? compactHeaderSlot : headerSlot;
        // There is one header for both frames, so it changes parent on a switch; passing false
        // keeps its local placement, letting it lay out in the new slot.
        if (header != null && slot != null && header.Transform.Parent != slot) header.Transform.SetParent(slot, false);
        if (modeCaption != null) modeCaption.Text = IsWindowed ? "Full screen" : "Window";
        if (IsWindowed && compactOverlayRoot?.GetComponent<RectTransform>() is { } window)
            FrameGeometry.FitInside(window, CanvasResizer.MinSize, 16f);
    }

    public void SetIsWindowed(bool windowed)
    {
        this.windowed = windowed;
        // While hidden or inactive only the choice is stored; the next Show applies it through
        // ShowRoots.
        if (!ActiveAndEnabled || !IsShown) return;
        ShowRoots();
        // Handled before the pick below, whose fallback to the first element would throw on an
        // empty list.
        if (tabViewControllers.Count == 0)
        {
            UpdateTabView();
            return;
        }
        // Found before the content is cleared, because the active view is the only record of which
        // tab was selected.
        var picked = tabViewControllers.FirstOrDefault(t => t.IsActive) ?? tabViewControllers[0];
        ClearActiveTabContent();
        SelectTab(picked);
    }

    public void ToggleWindowed() => SetIsWindowed(!IsWindowed);

    public void SelectTab(TabViewController controller)
    {
        // The previous view goes first, so one tab at a time has content. Selecting the active tab
        // again therefore rebuilds it.
        ClearActiveTabContent();
        var root = ActiveViewRoot;
        if (root != null) controller.CreateView(root);
    }

    public void SetIconAlignment(IconAlignment alignment)
    {
        // The enum has no centre position, and a value outside it, such as 8, throws even when no
        // layout group is assigned.
        var anchor = alignment switch
        {
            IconAlignment.UpperLeft => TextAnchor.UpperLeft,
            IconAlignment.UpperCentre => TextAnchor.UpperCenter,
            IconAlignment.UpperRight => TextAnchor.UpperRight,
            IconAlignment.MiddleLeft => TextAnchor.MiddleLeft,
            IconAlignment.MiddleRight => TextAnchor.MiddleRight,
            IconAlignment.LowerLeft => TextAnchor.LowerLeft,
            IconAlignment.LowerCentre => TextAnchor.LowerCenter,
            IconAlignment.LowerRight => TextAnchor.LowerRight,
            _ => throw new ArgumentOutOfRangeException(nameof(alignment), alignment, null),
        };
        if (consoleButtonLayoutGroup != null) consoleButtonLayoutGroup.ChildAlignment = anchor;
    }

    /// <summary>
    /// A pressed tab cannot be pressed again and a rebuilt view takes its old controls with it; when that leaves
    /// the keyboard nowhere, it goes on to the first control of the shown tab. Over the whole screen the window
    /// also takes the keyboard back from the hidden screens under it, unless a text field (the console) has it.
    /// </summary>
    protected override void OnLateUpdate()
    {
        var system = EventSystem.Current;
        if (!IsShown || system == null) return;
        var selected = system.CurrentSelectedObject;
        // A selection counts only if it is alive, active and can be operated; a disabled control
        // would leave the keyboard stuck.
        bool usable = selected != null && !selected.IsDestroyed && selected.ActiveInHierarchy &&
                      selected.GetComponent<Selectable>() is { } s && s.IsInteractable();
        bool inside = usable && DebugWindowScrolling.IsInside(selected!.Transform, Transform);
        // Pressing a tab disables its button: usable turns false while focusWasInside is still
        // true, so focus is claimed in either mode. A usable control outside the window is
        // overridden only in full screen, and only when no input field is focused.
        bool claim = (!usable && focusWasInside) || (!IsWindowed && !inside && InputField.Focused == null);
        if (claim && !system.AlreadySelecting)
        {
            // The shown tab's content is tried first and the tab buttons second, for content
            // without any usable control.
            var target = FirstControl(ActiveViewRoot) ?? FirstControl(tabContent);
            if (target != null) system.SetSelectedObject(target.Owner);
            selected = system.CurrentSelectedObject;
        }
        // Does not ask whether the control is usable: a disabled one inside still counts, so if no
        // target was found the claim is tried again next frame.
        focusWasInside = selected != null && !selected.IsDestroyed && DebugWindowScrolling.IsInside(selected.Transform, Transform);
    }

    static Selectable? FirstControl(Transform? root)
    {
        if (root == null) return null;
        foreach (var control in root.Owner.GetComponentsInChildren<Selectable>())
            if (control.IsActiveAndEnabled && control.IsInteractable()) return control;
        return null;
    }

    // ---- what the tabs show ----

    public void AddObjectInstanceAsTab<T>(object instance, string? title) => dataProviders.Add(new InstanceDataProvider(instance, typeof(T), title));

    /// <summary>
    /// Matches by reference, not by Equals, and removes the first match only; an instance added
    /// twice needs two calls. An unknown instance is ignored. An open window keeps the tab until
    /// UpdateTabView runs again.
    /// </summary>
    public void RemoveObjectInstanceTab(object instance)
    {
        int at = dataProviders.FindIndex(p => p is InstanceDataProvider i && ReferenceEquals(i.Instance, instance));
        if (at >= 0) dataProviders.RemoveAt(at);
    }

    /// <summary>
    /// Changes the list only; the tab appears at the next UpdateTabView, which Show calls.
    /// </summary>
    public void AddViewForDataProvider(IDataProvider provider) => dataProviders.Add(provider);

    public void RemoveViewForDataProvider(IDataProvider provider) => dataProviders.Remove(provider);

    /// <summary>
    /// Order matters, since UpdateTabView takes the first factory that accepts a provider.
    /// </summary>
    public void AddViewFactory(IMemberViewFactory factory) => viewFactories.Add(factory);

    public void AddCustomViewFactory(ICustomViewFactory factory) => customViewFactories.Add(factory);

    [ShowInDebugWindow]
    public void DestroyDebugOverlay() => World.Destroy(Owner);

    // ---- tabs ----

    public void UpdateTabView()
    {
        // Runs before the active check, so calling this on an inactive overlay leaves it with no
        // tabs.
        ClearAllTabs();
        if (!ActiveAndEnabled) return;
        // Custom tabs are built first, so one of them is selected at the end whenever any was
        // made.
        foreach (var factory in customViewFactories)
        {
            var button = MakeTabButton(factory.Title);
            if (button == null) continue;
            Append(new CustomTabViewController(factory, button));
        }
        foreach (var provider in dataProviders)
        {
            var factory = viewFactories.FirstOrDefault(f => f.DataProviderType.IsInstanceOfType(provider));
            // A provider that cannot be shown costs only its own tab: the error is logged and the
            // loop goes on.
            if (provider is not IMemberCollectionProvider members)
            {
                Log.Error(string.Format("Cannot create view for {0}, ", provider.GetType()) +
                          string.Format("currently only {0} providers are supported.", typeof(IMemberCollectionProvider).Name));
                continue;
            }
            if (factory == null)
            {
                Log.Error("No view provider matching data provider " + provider.Title);
                continue;
            }
            var button = MakeTabButton(provider.Title);
            if (button == null) continue;
            Append(new MemberTabViewController(members, factory, button));
        }
        if (tabViewControllers.Count == 0) Log.Warning("No tabs to show!");
        else SelectTab(tabViewControllers[0]);
    }

    /// <summary>
    /// Returns null when the template or the container is unassigned, or the made object has no
    /// TabButton; callers then skip that tab.
    /// </summary>
    TabButton? MakeTabButton(string title)
    {
        if (tabButtonPrefab == null || tabContent == null) return null;
        var made = World.Instantiate(tabButtonPrefab, tabContent);
        made.Name = "Tab " + title;
        var button = made.GetComponent<TabButton>();
        button?.Setup(title);
        return button;
    }

    void Append(TabViewController controller)
    {
        controller.TabButton.OnClick?.AddListener(() => SelectTab(controller));
        tabViewControllers.Add(controller);
    }

    /// <summary>
    /// With a single tab, already selected, there is no target and the selection stays as it was;
    /// OnLateUpdate may then move it into the content.
    /// </summary>
    void FocusFirstTab()
    {
        var system = EventSystem.Current;
        if (system == null || system.AlreadySelecting) return;
        // The selected tab cannot be pressed again, so the keyboard starts on the next one, or the mode button.
        var target = tabViewControllers.FirstOrDefault(t => !t.IsActive)?.TabButton.button?.Owner;
        if (target != null) system.SetSelectedObject(target);
    }

    public void ClearActiveTabContent()
    {
        foreach (var tab in tabViewControllers)
            if (tab.IsActive) tab.DestroyView();
    }

    public void ClearAllTabs()
    {
        // Must precede the Clear below, because it finds the active view by walking the controller
        // list.
        ClearActiveTabContent();
        foreach (var tab in tabViewControllers) tab.DestroyTabButton();
        tabViewControllers.Clear();
    }

    public void ClearUI()
    {
        ClearAllTabs();
        ClearNotifications();
    }

    // ---- the badge ----

    public void AddNotification()
    {
        // The count keeps rising past what the label shows: 98 reads "98", while 99 and everything
        // above read "+99".
        notificationCount++;
        notificationRoot?.SetActive(true);
        if (notificationCountLabel != null)
            notificationCountLabel.Text = notificationCount >= 99 ? "+99" : notificationCount.ToString(CultureInfo.InvariantCulture);
    }

    public void ClearNotifications()
    {
        // The label keeps its old text while hidden; the next AddNotification rewrites it.
        notificationCount = 0;
        notificationRoot?.SetActive(false);
    }

    void OnLogReceived(LogMessage message)
    {
        if (message.IsErrorType) AddNotification();
    }
}
