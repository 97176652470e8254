using Ospreyvale;
using Tinker;

/// <summary>A pop-up with plain or localised texts; <see cref="DialogTypes.NoClose"/> cannot be dismissed.</summary>
public sealed class PopupPanel : Panel
{
    public enum DialogTypes
    {
        SubmitOnly = 0,
        CloseOnly = 1,
        NoClose = 2,
    }

    public Label? titleText;
    public Label? bodyText;
    public LocalisedText? titleTextLocalized;
    public LocalisedText? bodyTextLocalized;
    public SceneObject? cancelOnlyButton;
    public SceneObject? submitOnlyButton;
    public Action? onSubmit;
    public Action? onCancel;
    public DialogTypes dialogType;
    public bool pressed;

    public void ShowPopup(string title, string body, DialogTypes type, Action? submitAction, Action? cancelAction)
    {
        // Plain texts must not be overwritten by a term left bound from an earlier localised pop-up.
        if (titleTextLocalized != null) titleTextLocalized.Enabled = false;
        if (bodyTextLocalized != null) bodyTextLocalized.Enabled = false;
        if (titleText != null) titleText.Text = title;
        if (bodyText != null) bodyText.Text = body;
        Present(type, submitAction, cancelAction);
    }

    public void ShowLocalizedPopup(string titleTerm, string bodyTerm, DialogTypes type, Action? submitAction, Action? cancelAction,
        string extraBodyText = "")
    {
        // The title follows the language while shown; the body carries the extra text, so it is written once.
        if (titleTextLocalized != null)
        {
            titleTextLocalized.Term = titleTerm;
            titleTextLocalized.Enabled = true;
        }
        if (bodyTextLocalized != null) bodyTextLocalized.Enabled = false;
        // Written in every case, so a pop-up never shows the texts of the one before.
        if (titleText != null) titleText.Text = Localisation.Translate(titleTerm);
        if (bodyText != null) bodyText.Text = Localisation.Translate(bodyTerm) + extraBodyText;
        Present(type, submitAction, cancelAction);
    }

    void Present(DialogTypes type, Action? submitAction, Action? cancelAction)
    {
        pressed = false;
        dialogType = type;
        onSubmit = type == DialogTypes.CloseOnly ? cancelAction : submitAction;
        onCancel = type == DialogTypes.SubmitOnly ? submitAction : cancelAction;
        cancelOnlyButton?.SetActive(type == DialogTypes.CloseOnly);
        submitOnlyButton?.SetActive(type == DialogTypes.SubmitOnly);
        var manager = PanelManager.Instance;
        if (manager != null) manager.ShowPanel<PopupPanel>(false);
        else Show();
    }

    public void Submit() => Answer(onSubmit);

    public void Cancel() => Answer(onCancel);

    public override void OnBackPressed() => Answer(dialogType == DialogTypes.CloseOnly ? onCancel : onSubmit);

    public override void HideComplete() => base.HideComplete();

    void Answer(Action? action)
    {
        if (pressed || dialogType == DialogTypes.NoClose) return;
        pressed = true;
        HideThenDo(action);
    }
}
