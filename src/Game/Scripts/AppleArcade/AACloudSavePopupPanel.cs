using Ospreyvale;
using Tinker;

/// <summary>
/// Asks the player which of two saves to keep when they cannot be merged. The back key keeps the left save,
/// the current one (this device's whenever it has one), so the question never stays open without an answer.
/// </summary>
public sealed class AACloudSavePopupPanel : Panel
{
    public const string m_cloudSaveThisDeviceLocString = "CloudSave/CloudSaveThisDevice";
    public const string m_cloudSaveOnTheCloudLocString = "CloudSave/CloudSaveOnTheCloud";
    public const string LevelTerm = "CloudSave/Level";

    public AACloudSaveChoicePanel? m_leftChoicePanel;
    public AACloudSaveChoicePanel? m_rightChoicePanel;
    CloudSaveDataToShow m_dataLeft = new(m_cloudSaveThisDeviceLocString, 1000, 20, DateTime.Now);
    CloudSaveDataToShow m_dataRight = new(m_cloudSaveOnTheCloudLocString, 50, 1, DateTime.Now + new TimeSpan(1, 1, 1, 1));
    int m_result;

    public CloudSaveDataToShow DataLeft => m_dataLeft;
    public CloudSaveDataToShow DataRight => m_dataRight;

    public void Show(CloudSaveDataToShow left, CloudSaveDataToShow right, Action? onHide)
    {
        m_dataLeft = left;
        m_dataRight = right;
        hideAction = onHide;
        var manager = PanelManager.Instance;
        if (manager != null) manager.ShowPanel<AACloudSavePopupPanel>(false);
        else Show();
    }

    public override void OnShow()
    {
        m_result = 0;
        m_leftChoicePanel?.Fill(m_dataLeft);
        m_rightChoicePanel?.Fill(m_dataRight);
        bool rightIsLatest = m_dataRight.SaveDate >= m_dataLeft.SaveDate;
        LatestSave(rightIsLatest ? m_rightChoicePanel : m_leftChoicePanel);
        // The keyboard starts on this device's save, so Return alone never throws the player's progress away.
        if (m_leftChoicePanel != null) EventSystem.Current?.SetSelectedObject(m_leftChoicePanel.Owner);
    }

    /// <summary>
    /// Keeps the keyboard on the two saves: a screen opening underneath may take the focus, and a Return there
    /// would answer a question the player cannot see.
    /// </summary>
    protected override void OnUpdate()
    {
        if (!isBeingPresented || m_result != 0 || m_leftChoicePanel == null) return;
        var system = EventSystem.Current;
        if (system == null || Holds(system.CurrentSelectedObject)) return;
        system.SetSelectedObject(m_leftChoicePanel.Owner);
    }

    bool Holds(SceneObject? selected)
    {
        for (var t = selected?.Transform; t != null; t = t.Parent)
            if (t == Transform) return true;
        return false;
    }

    static void LatestSave(AACloudSaveChoicePanel? panel) => panel?.SwitchOnLatest(true);

    /// <summary>Bound to the two choice buttons; only the first press counts.</summary>
    public void Choose(AACloudSaveChoicePanel option)
    {
        if (m_result != 0 || !isBeingPresented) return;
        m_result = option == m_leftChoicePanel ? -1 : 1;
        Log.Info("Chose cloud save option " + m_result.ToString(System.Globalization.CultureInfo.InvariantCulture) +
                 " - Closing the AACloudSavePopupPanel");
        Hide();
    }

    public override void OnBackPressed()
    {
        if (m_leftChoicePanel != null) Choose(m_leftChoicePanel);
    }

    public int GetResult() => m_result;
}
