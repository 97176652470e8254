/*
 * ShowDialog fills in the texts, picks the buttons and stores the two actions before the panel is
 * shown. The buttons and the back key all end in Answer, which uses the pressed flag to let one
 * answer through per showing and hides the panel with the chosen action.
 */
using Ospreyvale;
using Tinker;

/// <summary>A two-button dialog with localised title and text; it answers only its first press or back key.</summary>
public sealed class DialogPanel : Panel
{
    public enum DialogTypes
    {
        SubmitAndCancel = 0,
        SubmitOnly = 1,
        CloseOnly = 2,
    }

    public Label? titleText;
    public Label? bodyText;
    public SceneObject? submitAndCancelButtons;
    public SceneObject? submitOnlyButton;
    public Action? onSubmit;
    public Action? onCancel;
    public DialogTypes dialogType;
    public bool pressed;

    public void ShowDialog(string titleTerm, string bodyTerm, DialogTypes type, Action? submitAction, Action? cancelAction)
    {
        pressed = false;
        if (titleText != null) titleText.Text = Localisation.Translate(titleTerm);
        if (bodyText != null) bodyText.Text = Localisation.Translate(bodyTerm);
        dialogType = type;
        // The one-action types store the same action in both fields: SubmitOnly gives submitAction
        // to Cancel as well, and CloseOnly gives cancelAction to Submit. CloseOnly also leaves
        // both button groups hidden.
        onSubmit = type == DialogTypes.CloseOnly ? cancelAction : submitAction;
        onCancel = type == DialogTypes.SubmitOnly ? submitAction : cancelAction;
        submitAndCancelButtons?.SetActive(type == DialogTypes.SubmitAndCancel);
        submitOnlyButton?.SetActive(type == DialogTypes.SubmitOnly);
        var manager = PanelManager.Instance;
        if (manager != null) manager.ShowPanel<DialogPanel>(false);
        else Show();
    }

    public void Submit() => Answer(onSubmit);

    public void Cancel() => Answer(onCancel);

    public override void OnBackPressed() => Answer(dialogType == DialogTypes.SubmitAndCancel ? onCancel : onSubmit);

    public override void HideComplete() => base.HideComplete();

    void Answer(Action? action)
    {
        if (pressed) return;
        // Set before hiding starts, so a second press while the panel closes cannot run another
        // action. ShowDialog clears it.
        pressed = true;
        HideThenDo(action);
    }
}
