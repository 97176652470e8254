/*
 * Writes one save's details into its labels for the popup, which on each showing fills both sides
 * and only then marks one as the newest, because filling clears the mark.
 */
using System.Globalization;
using Tinker;

/// <summary>One side of the cloud-save chooser: whose save it is, its studs, level and date, and the newest-save mark.</summary>
public sealed class AACloudSaveChoicePanel : Component
{
    public Label? m_choicePopupTitleText;
    public Label? m_studsText;
    public Label? m_levelText;
    public Label? m_saveDateText;
    public SceneObject? latestSaveObject;

    public void Fill(CloudSaveDataToShow data)
    {
        if (m_choicePopupTitleText != null) m_choicePopupTitleText.Text = Localisation.Translate(data.TitleLocString);
        // Whole number with the culture's group separators: 1000 reads 1,000 in US English.
        if (m_studsText != null) m_studsText.Text = data.Studs.ToString("N0", CultureInfo.CurrentCulture);
        if (m_levelText != null)
            m_levelText.Text = Localisation.Translate(AACloudSavePopupPanel.LevelTerm) + " " + data.Level.ToString(CultureInfo.CurrentCulture);
        if (m_saveDateText != null) m_saveDateText.Text = data.SaveDate.ToString(CultureInfo.CurrentCulture);
        // The popup only switches marks on, so one left from an earlier showing must go here.
        SwitchOnLatest(false);
    }

    /// <summary>
    /// With equal save dates the popup marks the right side.
    /// </summary>
    public void SwitchOnLatest(bool latest) => latestSaveObject?.SetActive(latest);
}
