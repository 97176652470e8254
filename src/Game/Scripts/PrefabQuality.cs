/*
 * Matches an instance to the shared quality level each time it is enabled, so one reused from the
 * pool picks up the level then in force. While it stays enabled, only the preview methods apply a
 * level again. Baked lighting is switched through PrefabLightmapData, which ignores a repeated
 * show or hide.
 */
using Quillmoth.Core;
using Tinker;

/// <summary>Parts of a template that only the better quality tiers draw, and its baked lighting at the top tier.</summary>
public sealed class PrefabQuality : Component
{
    public PrefabLightmapData? lightmap;
    public MeshRenderer?[] disableForLow = [];
    public MeshRenderer?[] disableForMedium = [];

    protected override void OnEnable() => Apply();

    void Apply()
    {
        int level = QualityControl.QualityLevel;
        foreach (var r in disableForLow)
            if (r != null) r.Enabled = level > (int)QualityControl.QualityLevels.Low;
        // Written second, so a renderer in both lists follows this stricter test.
        foreach (var r in disableForMedium)
            if (r != null) r.Enabled = level == (int)QualityControl.QualityLevels.High;
        if (lightmap == null) return;
        if (level == (int)QualityControl.QualityLevels.High) lightmap.ShowLightMaps();
        else lightmap.HideLightMaps();
    }

    public void PreviewLow() => Preview(QualityControl.QualityLevels.Low);
    public void PreviewMedium() => Preview(QualityControl.QualityLevels.Medium);
    public void PreviewHigh() => Preview(QualityControl.QualityLevels.High);

    /// <summary>
    /// Changes the shared level and leaves it changed, but re-applies only this instance.
    /// </summary>
    void Preview(QualityControl.QualityLevels level)
    {
        QualityControl.QualityLevel = (int)level;
        Apply();
    }
}
