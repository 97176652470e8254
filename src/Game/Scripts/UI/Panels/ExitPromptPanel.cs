using Ospreyvale;
using Tinker;

/// <summary>"Leave the game?" from the hub's back key; yes ends the program after saving.</summary>
public sealed class ExitPromptPanel : Panel
{
    /// <summary>The confirm button.</summary>
    public void QuitGame()
    {
        Log.Info("ExitPromptPanel::QuitGame - quitting");
        OVPlayerPrefs.Save();
        Application.RequestQuit();
    }
}
