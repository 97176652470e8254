using Ospreyvale;
using Tinker;

/// <summary>
/// The wellbeing reminder over the game: a title, a text and one button. The button and the back key
/// both dismiss it, once, and then the waiting step runs.
/// </summary>
public sealed class WellbeingPopup : Panel
{
    public Label? titleText;
    public Label? bodyText;
    public bool pressed;

    /// <summary>
    /// Shows the reminder; <paramref name="onSubmit"/> runs when it is dismissed. Without the pop-up in the
    /// scene the reminder is only logged and the step runs at once, so the game never waits on it.
    /// </summary>
    public static void ShowReminder(string title, string body, Action? onSubmit)
    {
        var popup = Scenes.FindFirst<WellbeingPopup>(includeInactive: true);
        if (popup == null)
        {
            Log.Info("Wellbeing reminder: " + title + " " + body);
            onSubmit?.Invoke();
            return;
        }
        popup.Present(title, body, onSubmit);
    }

    public void Present(string title, string body, Action? onSubmit)
    {
        if (titleText != null) titleText.Text = title;
        if (bodyText != null) bodyText.Text = body;
        pressed = false;
        Show(onSubmit);
    }

    /// <summary>The pop-up's button.</summary>
    public void Submit()
    {
        if (pressed) return;
        pressed = true;
        Hide();
    }

    public override void OnBackPressed() => Submit();
}
