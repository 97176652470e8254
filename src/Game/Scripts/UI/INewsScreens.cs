using Tinker;

/// <summary>The kinds of the common dialog panel.</summary>
public enum DialogType
{
    SubmitOnly,
    SubmitAndCancel,
}

/// <summary>
/// What the daily reward, the rate-the-app request and the challenge character ask of the menus: their
/// panels, the parental gate, texts and the store page.
/// </summary>
public interface INewsScreens
{
    /// <summary>The daily-reward panel, through the panel stack (not as an overlay).</summary>
    void ShowDailyReward();

    /// <summary>The stud reward panel; <paramref name="onComplete"/> runs when it has finished counting.</summary>
    void ShowStudReward(int amount, Action onComplete);

    /// <summary>The common dialog with localised title and body terms.</summary>
    void ShowDialog(string titleTerm, string bodyTerm, DialogType type, Action? onSubmit, Action? onCancel);

    /// <summary>The in-game parental gate: <paramref name="onPassed"/> or <paramref name="onFailed"/> runs.</summary>
    void ShowAgeGate(Action onPassed, Action onFailed);

    /// <summary>The challenge character's panel, over the current panels.</summary>
    void ShowNorvikPanel();

    /// <summary>The text of a localisation term.</summary>
    string Localise(string term);

    /// <summary>Opens a page outside the game.</summary>
    void OpenUrl(string url);
}

/// <summary>
/// Stands in for the panels until they exist: notes each request, pays stud rewards at once, declines
/// dialogs, uses the in-game parental gate when there is one and otherwise fails it (so nothing leaves the
/// game unguarded), and reads texts from the term tables.
/// </summary>
public sealed class LoggedNewsScreens : INewsScreens
{
    public void ShowDailyReward() => Log.Info("News screens: daily reward panel");

    public void ShowStudReward(int amount, Action onComplete)
    {
        Log.Info("News screens: stud reward of " + amount);
        onComplete();
    }

    public void ShowDialog(string titleTerm, string bodyTerm, DialogType type, Action? onSubmit, Action? onCancel)
    {
        Log.Info("News screens: dialog " + titleTerm + " / " + bodyTerm);
        onCancel?.Invoke();
    }

    public void ShowAgeGate(Action onPassed, Action onFailed)
    {
        var gate = ZQV.AgeGateController.Instance;
        if (World.Live(gate))
        {
            gate!.Show(onPassed, onFailed);
            return;
        }
        Log.Info("News screens: no parental gate, so the way out stays shut");
        onFailed();
    }

    public void ShowNorvikPanel() => Log.Info("News screens: challenge panel");

    public string Localise(string term) => Localisation.Translate(term);

    public void OpenUrl(string url) => Url.Open(url);
}

/// <summary>
/// The news pop-ups on the real panels of the menu. Where a panel is missing (a scene without menus) each
/// request falls back to the logged stand-in, so the news queue never waits on a screen that is not there.
/// </summary>
public sealed class MenuNewsScreens : INewsScreens
{
    readonly LoggedNewsScreens fallback = new();

    static T? Find<T>() where T : Ospreyvale.Panel
    {
        var manager = Ospreyvale.PanelManager.Instance;
        return manager != null ? manager.GetPanel<T>() : null;
    }

    public void ShowDailyReward()
    {
        var manager = Ospreyvale.PanelManager.Instance;
        if (manager != null && manager.GetPanel<DailyRewardPanel>() != null) manager.ShowPanel<DailyRewardPanel>(false);
        else fallback.ShowDailyReward();
    }

    public void ShowStudReward(int amount, Action onComplete)
    {
        var panel = Find<StudRewardPanel>();
        if (panel != null) panel.ShowReward(amount, onComplete);
        else fallback.ShowStudReward(amount, onComplete);
    }

    public void ShowDialog(string titleTerm, string bodyTerm, DialogType type, Action? onSubmit, Action? onCancel)
    {
        var panel = Find<DialogPanel>();
        if (panel == null)
        {
            fallback.ShowDialog(titleTerm, bodyTerm, type, onSubmit, onCancel);
            return;
        }
        var kind = type == DialogType.SubmitOnly ? DialogPanel.DialogTypes.SubmitOnly : DialogPanel.DialogTypes.SubmitAndCancel;
        panel.ShowDialog(titleTerm, bodyTerm, kind, onSubmit, onCancel);
    }

    public void ShowAgeGate(Action onPassed, Action onFailed) => fallback.ShowAgeGate(onPassed, onFailed);

    public void ShowNorvikPanel()
    {
        var manager = Ospreyvale.PanelManager.Instance;
        if (manager != null && manager.GetPanel<NorvikPanel>() != null) manager.ShowPanel<NorvikPanel>(false);
        else fallback.ShowNorvikPanel();
    }

    public string Localise(string term) => Localisation.Translate(term);

    public void OpenUrl(string url) => Url.Open(url);
}
