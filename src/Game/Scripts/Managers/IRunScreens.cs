using Ospreyvale;
using Tinker;

/// <summary>The screens a run opens and closes: the race HUD, pause, the end of run and character selection.</summary>
public interface IRunScreens
{
    bool InGameShown { get; }

    /// <summary>The race HUD, clearing the other panels.</summary>
    void ShowInGame();

    void PulseScore();

    /// <summary>The pause panel over the HUD; it stops game time while it is on top.</summary>
    void ShowPause();

    void HidePause();

    /// <summary>The end-of-run panel, over what is shown.</summary>
    void ShowEndOfRun();

    /// <summary>The character panel, clearing the others.</summary>
    void ShowCharacterSelect();

    /// <summary>The in-race tutorial's "well done".</summary>
    void ShowTutorialComplete();
}

/// <summary>The run's screens on the panel stack.</summary>
public sealed class PanelRunScreens : IRunScreens
{
    static PanelManager? Panels => PanelManager.Instance;

    public bool InGameShown => Panels?.GetPanel<InGamePanel>() is { } hud && hud.Owner.ActiveInHierarchy;

    public void ShowInGame() => Panels?.ShowPanel<InGamePanel>(true);

    public void PulseScore()
    {
        var hud = Panels?.GetPanel<InGamePanel>();
        if (hud != null && hud.Owner.ActiveInHierarchy) hud.PulseScore();
    }

    public void ShowPause() => Panels?.ShowPanel<PausePanel>(false);

    public void HidePause() => Panels?.HidePanel<PausePanel>();

    public void ShowEndOfRun() => Panels?.ShowPanel<EndGamePanel>(false);

    public void ShowCharacterSelect()
    {
        Panels?.ShowPanel<CharacterPanel>(true);
        Log.Info("Run screens: character panel");
    }

    public void ShowTutorialComplete() => InGameTutorial.Instance?.ShowTutorialComplete();
}
