using System.Collections;
using Ospreyvale;
using Tinker;

/// <summary>A short pop-up for a newly won ability; it closes by itself after a few seconds.</summary>
public sealed class AbilityUnlockPanel : Panel
{
    public const float ShowSeconds = 3f;
    /// <summary>The icon fills a good part of the card.</summary>
    const int IconPixels = 256;

    public Image? unlockIcon;
    public Label? descriptionText;

    public void ShowUnlock(string imagePath, string localizationPath, Action? onComplete)
    {
        if (unlockIcon != null) unlockIcon.Sprite = IconFor(imagePath);
        if (descriptionText != null) descriptionText.Text = Localisation.Translate(localizationPath);
        Show(onComplete);
    }

    /// <summary>A picture the game paints for that path, else the image file there.</summary>
    static Sprite? IconFor(string imagePath)
    {
        if (LaneRacer.Templates.IconArt.ForPath(imagePath, IconPixels) is { } painted) return painted;
        var texture = Resources.Load<Texture>(imagePath);
        if (texture == null) OVLog.LogError("AbilityUnlockPanel: no picture at '" + imagePath + "'");
        return texture != null ? new Sprite(texture) : null;
    }

    public override void OnShow()
    {
        base.OnShow();
        StartRoutine(HideLater());
    }

    IEnumerator HideLater()
    {
        yield return Wait.Seconds(ShowSeconds);
        Hide();
    }
}
