using System.Collections;
using System.Globalization;
using Ospreyvale;
using Tamrix.IntegrationSDK;
using Tinker;

/// <summary>
/// Sound, music and haptics switches, the version, the privacy policy and (for testers) the debug menu.
/// The preferences are flushed once per visit in which something was switched.
/// </summary>
public sealed class SettingsPanel : Panel
{
    public SceneObject? audioOnImage;
    public SceneObject? audioOffImage;
    public SceneObject? musicOnImage;
    public SceneObject? musicOffImage;
    public SceneObject? hapticOnImage;
    public SceneObject? hapticOffImage;
    public Label? versionNumber;
    public SceneObject? privacyPolicyButton;
    public SceneObject? debugMenuButton;
    /// <summary>Opens the cloud folder picker, behind the parental gate.</summary>
    public SceneObject? cloudFolderButton;
    /// <summary>The debug menu's panel, when the build has one.</summary>
    public Panel? debugMenuPanel;
    public bool modified;

    protected override void OnCreate()
    {
        base.OnCreate();
        debugMenuPanel ??= GameLoader.DebugConsoleEnabled ? DebugMenu.Instance : null;
        if (versionNumber != null) versionNumber.Text = string.Format(CultureInfo.InvariantCulture, "V{0}", AppInfo.Version);
        debugMenuButton?.SetActive(CanShowDebugMenuButton());
    }

    /// <summary>Only for testers: the button shows when the configuration turns the debug console on.</summary>
    public bool CanShowDebugMenuButton() => GameLoader.DebugConsoleEnabled && World.Live(debugMenuPanel);

    public override void OnShow()
    {
        base.OnShow();
        UpdateToggleImages();
        var game = GameManager.Instance;
        bool inMenus = game == null || game.gameState == GameManager.GameStates.Selection;
        privacyPolicyButton?.SetActive(inMenus);
        // A new folder syncs at once, and a sync may reload the game: never in the middle of a run.
        cloudFolderButton?.SetActive(inMenus);
    }

    public void UpdateToggleImages()
    {
        Switch(audioOnImage, audioOffImage, OVAudioManager.SoundEffectsEnabled);
        Switch(musicOnImage, musicOffImage, OVAudioManager.MusicEnabled);
        Switch(hapticOnImage, hapticOffImage, OVAudioManager.HapticFeedbackEnabled);
    }

    static void Switch(SceneObject? on, SceneObject? off, bool value)
    {
        on?.SetActive(value);
        off?.SetActive(!value);
    }

    public void ToggleAudio() => Toggled(() => OVAudioManager.SoundEffectsEnabled = !OVAudioManager.SoundEffectsEnabled);

    public void ToggleMusic() => Toggled(() => OVAudioManager.MusicEnabled = !OVAudioManager.MusicEnabled);

    public void ToggleHapticFeedback() => Toggled(() => OVAudioManager.HapticFeedbackEnabled = !OVAudioManager.HapticFeedbackEnabled);

    void Toggled(Action flip)
    {
        flip();
        modified = true;
        UpdateToggleImages();
        // Kept at once: the game may be closed with the settings still open.
        OVPlayerPrefs.Save();
    }

    public override void OnHide()
    {
        base.OnHide();
        if (!modified) return;
        OVPlayerPrefs.Save();
        modified = false;
    }

    public void ShowPrivacy()
    {
        var input = InputManager.Instance;
        if (input != null) input.PauseHighLight = true;
        var host = (Component?)PanelManager.Instance ?? this;
        host.StartRoutine(OpenPolicyWindow());
    }

    IEnumerator OpenPolicyWindow()
    {
        Owner.SetActive(false);
        yield return Wait.RealSeconds(0.01f);
        var input = InputManager.Instance;
        if (input != null) input.ShowingPrivacyPolicy = true;
        var ui = TamrixRoot.UIManager;
        if (ui == null)
        {
            // Without the SDK's window nothing would ever call back, and the back key would stay dead.
            Log.Warning("SettingsPanel::ShowPrivacy - no policy window, so the settings come back at once");
            PrivacyComplete();
            yield break;
        }
        ui.ShowPolicyWindow(PrivacyComplete, PolicyType.Privacy);
    }

    /// <summary>The policy window's close callback.</summary>
    public void PrivacyComplete()
    {
        Owner.SetActive(true);
        var input = InputManager.Instance;
        if (input == null) return;
        input.ShowingPrivacyPolicy = false;
        input.PauseHighLight = false;
    }

    /// <summary>A grown-up passes the gate, then picks the folder.</summary>
    public void ChooseCloudFolder()
    {
        var gate = ZQV.AgeGateController.Instance;
        if (gate == null)
        {
            Log.Warning("SettingsPanel::ChooseCloudFolder - no parental gate, so the folder cannot be chosen");
            return;
        }
        gate.Show(() => PanelManager.Instance?.ShowPanel<CloudFolderPanel>(false), null);
    }

    public void ShowDebugMenu()
    {
        if (World.Live(debugMenuPanel)) debugMenuPanel!.Show();
    }

    public void ShowGDPR() { }

    public void OnGDPRURLSuccess(string url) => Url.Open(url);

    public void OnGDPRFailure(string error)
    {
        OVLog.LogError("GDPR Fetch Failure: " + error);
        PanelManager.Instance?.GetPanel<DialogPanel>()?.ShowDialog("IAP/ErrorTitle", "IAP/ErrorMessage", DialogPanel.DialogTypes.SubmitOnly, null, null);
    }
}
