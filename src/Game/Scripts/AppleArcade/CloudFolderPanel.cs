using Ospreyvale;
using Tinker;

/// <summary>
/// The grown-ups' folder picker behind the settings' parental gate: the folders of the current one a page at a
/// time, up, choose this folder, turn the cloud off. A folder that cannot safely take the saves is refused with
/// the reason, and nothing changes.
/// </summary>
public sealed class CloudFolderPanel : Panel
{
    public const string ChosenTerm = "CloudSave/FolderChosen";
    public const string OffTerm = "CloudSave/FolderOff";
    public const string BusyTerm = "CloudSave/Busy";

    public Label? pathText;
    public Label? statusText;
    /// <summary>One button per folder of a page; its label is the folder's name.</summary>
    public PushButton[] entries = [];
    public Label[] entryNames = [];
    public SceneObject? upButton;
    public SceneObject? pagesRow;
    public Label? pageText;
    public SceneObject? chooseButton;

    public CloudFolderBrowser? Browser { get; private set; }

    public override void OnShow()
    {
        base.OnShow();
        Browser = new CloudFolderBrowser(StartFolder(), AppInfo.PersistentDataPath);
        Refresh(null);
        EventSystem.Current?.SetSelectedObject(entries.Length > 0 && entries[0].Owner.ActiveSelf ? entries[0].Owner : chooseButton);
    }

    /// <summary>Where browsing starts: the folder in use, else the home folder.</summary>
    static string StartFolder()
    {
        var chosen = FolderCloudSave.ChosenFolder();
        if (chosen != null && Directory.Exists(chosen)) return chosen;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return home.Length > 0 && Directory.Exists(home) ? home : Path.GetDirectoryName(Path.GetFullPath(AppInfo.PersistentDataPath)) ?? "/";
    }

    public void OpenEntry(int index)
    {
        var names = Browser?.PageFolders;
        if (names == null || index < 0 || index >= names.Count) return;
        Refresh(Browser!.Enter(names[index]) ? null : CloudFolderBrowser.UnreadableTerm);
        FocusFirst();
    }

    public void GoUp()
    {
        if (Browser?.Up() == true) Refresh(null);
        FocusFirst();
    }

    public void NextPage()
    {
        Browser?.NextPage();
        Refresh(null);
    }

    public void PreviousPage()
    {
        Browser?.PreviousPage();
        Refresh(null);
    }

    /// <summary>Takes the folder being looked at, unless it is refused.</summary>
    public void ChooseCurrent()
    {
        if (Browser == null) return;
        if (CloudSaveUtils.IsSyncing)
        {
            Refresh(BusyTerm);
            return;
        }
        var refusal = Browser.Refusal(Browser.Current);
        if (refusal != null)
        {
            Log.Info("CloudFolderPanel: refused '" + Browser.Current + "' (" + refusal + ")");
            Refresh(refusal);
            return;
        }
        FolderCloudSave.Use(Browser.Current);
        Refresh(ChosenTerm);
    }

    public void TurnOff()
    {
        if (CloudSaveUtils.IsSyncing)
        {
            Refresh(BusyTerm);
            return;
        }
        FolderCloudSave.Use(null);
        Refresh(OffTerm);
    }

    void Refresh(string? messageTerm)
    {
        if (Browser == null) return;
        if (pathText != null) pathText.Text = Browser.Current;
        var names = Browser.PageFolders;
        for (int i = 0; i < entries.Length; i++)
        {
            bool shown = i < names.Count;
            entries[i].Owner.SetActive(shown);
            if (shown && i < entryNames.Length) entryNames[i].Text = names[i];
        }
        upButton?.SetActive(Browser.CanGoUp);
        pagesRow?.SetActive(Browser.PageCount > 1);
        if (pageText != null) pageText.Text = (Browser.Page + 1) + " / " + Browser.PageCount;
        if (statusText != null) statusText.Text = Status(messageTerm ?? Browser.Problem);
    }

    /// <summary>The message, else where the saves go now.</summary>
    static string Status(string? messageTerm)
    {
        var folder = FolderCloudSave.ChosenFolder();
        var term = messageTerm ?? (folder == null ? OffTerm : ChosenTerm);
        var text = Localisation.Translate(term);
        return term == ChosenTerm && folder != null ? text + "\n" + folder : text;
    }

    void FocusFirst()
    {
        var system = EventSystem.Current;
        if (system == null) return;
        foreach (var entry in entries)
            if (entry.Owner.ActiveInHierarchy)
            {
                system.SetSelectedObject(entry.Owner);
                return;
            }
        if (chooseButton != null) system.SetSelectedObject(chooseButton);
    }
}
