using Ospreyvale;
using Tinker;

/// <summary>
/// The pause screen over the race: game time stands still while it is on top. Resume and the back key play on;
/// Home ends the run, banking what it won, and goes back to the hub.
/// </summary>
public class PausePanel : Panel
{
    public Label? currentSegment;
    /// <summary>Holds the focus when the panel shows, so Return plays on.</summary>
    public SceneObject? resumeButton;

    public override void OnShow()
    {
        base.OnShow();
        if (currentSegment != null)
        {
            bool show = AppInfo.IsDevelopmentBuild && SegmentManager.HasInstance;
            currentSegment.Owner.SetActive(show);
            if (show) currentSegment.Text = SegmentManager.Instance!.GetCurrentSegmentName();
        }
        EventSystem.Current?.SetSelectedObject(resumeButton);
    }

    public override void OnResume() => EventSystem.Current?.SetSelectedObject(resumeButton);

    public override void OnBackPressed() => Resume();

    public void Resume() => GameManager.Instance?.ResumeGame();

    public void Home() => GameManager.Instance?.LeaveRun();
}
