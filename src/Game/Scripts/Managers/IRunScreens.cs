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

/// <summary>
/// Stands in for the panel stack until it exists: notes each screen in the log and keeps pause's
/// one effect on the game, stopping game time.
/// </summary>
public sealed class LoggedRunScreens : IRunScreens
{
    public bool InGameShown { get; private set; }

    public void ShowInGame()
    {
        InGameShown = true;
        // The run covers the whole screen: the menus go.
        Ospreyvale.PanelManager.Instance?.ClearPanels(null);
        Log.Info("Run screens: in-game panel");
    }

    public void PulseScore() { }

    public void ShowPause()
    {
        Clock.Scale = 0f;
        Log.Info("Run screens: pause panel");
    }

    public void HidePause() => Log.Info("Run screens: pause panel hidden");

    public void ShowEndOfRun() => Log.Info("Run screens: end-of-run panel");

    public void ShowCharacterSelect()
    {
        InGameShown = false;
        Ospreyvale.PanelManager.Instance?.ShowPanel<CharacterPanel>(true);
        Log.Info("Run screens: character panel");
    }

    public void ShowTutorialComplete() => Log.Info("Run screens: tutorial complete");
}
