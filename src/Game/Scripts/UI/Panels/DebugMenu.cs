/*
 * Keeps two dictionaries of buttons, one for plain entries and category buttons and one for
 * toggles, and builds each button from a template on demand. Callers reach the menu through
 * Instance and register with SetFunction or SetToggle; both go through Reuse, so registering an
 * identifier again updates its button instead of adding another. Pressing a category button runs
 * SwitchCatgeories, which shows or hides the entries in both dictionaries by their category.
 * Buttons can be destroyed while still listed, so the code checks World.Live before using a stored
 * one.
 */
using Ospreyvale;
using Tinker;

/// <summary>
/// The testers' panel of cheat buttons and toggles in six categories, with a row of category buttons that filters
/// the list. Code anywhere adds entries under an identifier; the menu itself holds no cheats.
/// </summary>
[ResetsStaticState(nameof(ResetInstance))]
public sealed class DebugMenu : Panel
{
    public const string CategoryKeyPrefix = "DebugCategory_";

    public enum DebugCategories
    {
        All = 0,
        Currency = 1,
        Levels = 2,
        Missions = 3,
        Unlockables = 4,
        Vehicles = 5,
    }

    public delegate void DebugFunction();
    public delegate void DebugToggleFunction(bool value);

    static DebugMenu? instance;

    public ObjectTemplate? buttonTemplate;
    public ObjectTemplate? toggleTemplate;
    public ScrollRect? buttonsScroll;
    public ScrollRect? categoryButtonsScroll;
    /// <summary>
    /// Both are created by whichever member needs them first, so entries can be registered before
    /// OnCreate has run.
    /// </summary>
    Dictionary<string, DebugMenuButton>? buttons;
    Dictionary<string, DebugMenuButton>? toggles;

    /// <summary>The menu of the loaded scenes (found on first need), or null.</summary>
    public static DebugMenu? Instance
    {
        get
        {
            // A destroyed menu fails this test and starts a new search, which includes inactive
            // objects so that a closed menu is found too. While there is no menu, each access
            // searches again.
            if (World.Live(instance)) return instance;
            instance = Scenes.FindFirst<DebugMenu>(includeInactive: true);
            instance?.ShowFunctions();
            return instance;
        }
    }

    /// <summary>Plain entries and the category buttons, by identifier.</summary>
    public IReadOnlyDictionary<string, DebugMenuButton> Buttons => buttons ??= new();
    public IReadOnlyDictionary<string, DebugMenuButton> Toggles => toggles ??= new();

    protected override void OnCreate()
    {
        base.OnCreate();
        CreateCategoryButtons();
    }

    protected override void OnDestroy()
    {
        // Only the cached menu clears the field; an old menu destroyed after a newer one was
        // cached must not drop the newer one.
        if (instance == this) instance = null;
    }

    // The keyboard starts on the first entry shown, or on the categories when there is none.
    public override void OnShow()
    {
        base.OnShow();
        FocusFirstEntry();
    }

    public override void OnResume() => FocusFirstEntry();

    void FocusFirstEntry()
    {
        SceneObject? first = null;
        var content = buttonsScroll?.Content?.Transform;
        // Goes by the order in the list, not by the dictionary, and passes over entries hidden by
        // the category filter.
        if (content != null)
            for (int i = 0; i < content.ChildCount && first == null; i++)
                if (content.GetChild(i).Owner is { ActiveSelf: true } child && child.GetComponent<DebugMenuButton>() != null) first = child;
        first ??= Buttons.Values.FirstOrDefault(b => World.Live(b))?.Owner;
        // Skipped while the event system is in the middle of a selection change, as selecting
        // again from within one would nest the two.
        if (first != null && EventSystem.Current is { AlreadySelecting: false } system) system.SetSelectedObject(first);
    }

    internal static void ResetInstance() => instance = null;

    public void ShowFunctions()
    {
        buttonsScroll?.Owner.SetActive(true);
        ResetScrollPosition();
    }

    public void ResetScrollPosition()
    {
        if (buttonsScroll != null) buttonsScroll.VerticalNormalizedPosition = 1f;
    }

    public void CreateCategoryButtons()
    {
        buttons ??= new();
        foreach (var category in Enum.GetValues<DebugCategories>())
        {
            var key = string.Format("{0}{1}", CategoryKeyPrefix, category);
            // Makes the method repeatable: a live button is kept, and one that was destroyed is
            // built again under the same key, such as "DebugCategory_Levels".
            if (buttons.TryGetValue(key, out var existing) && World.Live(existing)) continue;
            var button = Make(buttonTemplate, categoryButtonsScroll);
            // The remaining categories use the same template and list, so they would fail in the
            // same way.
            if (button == null) return;
            button.SetText(category.ToString());
            var chosen = category;
            button.onClickActions.RemoveAllListeners();
            button.onClickActions.AddListener(() => SwitchCatgeories(chosen, false));
            button.DebugButtonCategory = category;
            buttons[key] = button;
        }
    }

    public void SetFunction(string id, string label, DebugCategories category, DebugFunction? callback)
    {
        if (callback == null)
        {
            Log.Error("Method must be supplied to SetFunction call.");
            return;
        }
        buttons ??= new();
        var button = Reuse(buttons, id, buttonTemplate);
        if (button == null) return;
        button.SetText(label);
        // A reused button still carries its earlier callback; without this, one press would run
        // both the old and the new one.
        button.onClickActions.RemoveAllListeners();
        button.onClickActions.AddListener(() => callback());
        button.DebugButtonCategory = category;
    }

    /// <summary>
    /// A press only runs the callback, which is not told the new state. The callback must work that
    /// out itself and set IsChecked on the toggle, or the check mark stays as it was.
    /// </summary>
    public DebugMenuButton? SetToggle(string id, string label, bool isChecked, DebugCategories category, DebugFunction? callback)
    {
        if (callback == null)
        {
            Log.Error("Method must be supplied to SetToggle call.");
            return null;
        }
        toggles ??= new();
        var button = Reuse(toggles, id, toggleTemplate);
        if (button == null) return null;
        button.SetText(label);
        button.SetChecked(isChecked);
        button.onClickActions.RemoveAllListeners();
        button.onClickActions.AddListener(() => callback());
        button.DebugButtonCategory = category;
        // A reused toggle may have been hidden by a category filter; registering it again brings
        // it back into view.
        if (!button.Owner.ActiveSelf) button.Owner.SetActive(true);
        return button;
    }

    public void RemoveButton(string id)
    {
        // Looks only among plain entries and category buttons, so a toggle's identifier does
        // nothing here, nor does an unknown one.
        if (buttons == null || !buttons.TryGetValue(id, out var button)) return;
        buttons.Remove(id);
        if (World.Live(button)) World.Destroy(button.Owner);
    }

    public void SwitchCatgeories(DebugCategories newCat, bool fromShow)
    {
        ResetScrollPosition();
        if (buttons != null) Filter(buttons, newCat);
        if (toggles != null) Filter(toggles, newCat);
    }

    /// <summary>
    /// The choice is applied once and not remembered, so entries added later are not filtered by
    /// it. Choosing Levels shows entries marked Levels and hides the others, including those marked
    /// All, which appear only under the All button. Keys containing the category prefix are left
    /// alone, so the category buttons stay available.
    /// </summary>
    static void Filter(Dictionary<string, DebugMenuButton> entries, DebugCategories category)
    {
        foreach (var (key, button) in entries)
        {
            if (!World.Live(button)) continue;
            if (category == DebugCategories.All) button.Owner.SetActive(true);
            else if (!key.Contains(CategoryKeyPrefix, StringComparison.Ordinal))
                button.Owner.SetActive(button.DebugButtonCategory == category);
        }
    }

    /// <summary>
    /// Returns the live button for this identifier, or makes one and stores it over any destroyed
    /// one. When making fails the dictionary is left as it was and the caller gets null.
    /// </summary>
    DebugMenuButton? Reuse(Dictionary<string, DebugMenuButton> entries, string id, ObjectTemplate? template)
    {
        if (entries.TryGetValue(id, out var existing) && World.Live(existing)) return existing;
        var button = Make(template, buttonsScroll);
        if (button != null) entries[id] = button;
        return button;
    }

    /// <summary>
    /// Null means the template or list is missing, or the instance has no DebugMenuButton, so
    /// callers check before use.
    /// </summary>
    static DebugMenuButton? Make(ObjectTemplate? template, ScrollRect? scroll)
    {
        var parent = scroll?.Content?.Transform;
        if (template == null || parent == null)
        {
            Log.Error("DebugMenu - the menu has no button template or list to put entries in");
            return null;
        }
        return World.Instantiate(template, parent).GetComponent<DebugMenuButton>();
    }
}

/// <summary>One entry of the debug menu: a push button with a label and, for toggles, a check mark.</summary>
public sealed class DebugMenuButton : PushButton
{
    public Label? buttonText;
    public bool IsToggleButton;
    public SceneObject? tickImage;
    /// <summary>
    /// Change this through SetChecked or IsChecked; writing the field directly leaves the tick
    /// image showing the old state.
    /// </summary>
    public bool isChecked;
    public DebugMenu.DebugCategories debugButtonCategory;

    public bool IsChecked
    {
        get => isChecked;
        set => SetChecked(value);
    }

    public DebugMenu.DebugCategories DebugButtonCategory
    {
        get => debugButtonCategory;
        set => debugButtonCategory = value;
    }

    public string GetText() => buttonText?.Text ?? "";

    public void SetText(string text)
    {
        if (buttonText != null) buttonText.Text = text;
    }

    public void SetChecked(bool active)
    {
        isChecked = active;
        tickImage?.SetActive(active);
    }
}
