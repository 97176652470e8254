using System.Collections;
using Ospreyvale;
using Tinker;

/// <summary>The Race-Day notice: an authored message whose continue button waits a moment so it gets read.</summary>
public sealed class RareVadNewsPanel : Panel
{
    public const float ReadSeconds = 3f;

    public Label? description;
    public SceneObject? continueButton;
    Routine? holding;

    /// <summary>Shows the notice; <paramref name="onHide"/> runs once it has closed. The amount is not shown.</summary>
    public void ShowRareVadNews(int amount, Action? onHide)
    {
        Show(onHide);
        // A second opening starts the wait again rather than running two waits side by side.
        if (holding != null) StopRoutine(holding);
        holding = StartRoutine(HoldContinue());
    }

    IEnumerator HoldContinue()
    {
        continueButton?.SetActive(false);
        yield return Wait.Seconds(ReadSeconds);
        continueButton?.SetActive(true);
        holding = null;
    }
}
