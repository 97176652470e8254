using System.Numerics;
using Tinker;

/// <summary>
/// Baked lighting carried by a template: its lightmaps join the scene's list when an instance is
/// made, and its renderers are pointed at them while shown.
/// </summary>
public sealed class PrefabLightmapData : Component
{
    public struct RendererInfo
    {
        public MeshRenderer? renderer;
        public int lightmapIndex;
        /// <summary>Scale x, scale y, offset x, offset y.</summary>
        public Vector4 lightmapOffsetScale;
    }

    public RendererInfo[] m_RendererInfo = [];
    public Texture[] m_Lightmaps = [];
    /// <summary>Objects whose renderers are to be dropped from the list (editing aid).</summary>
    public List<SceneObject> removeList = new();
    public int lightmapOffset;
    public bool showingLightmaps;

    protected override void OnCreate()
    {
        if (m_RendererInfo.Length == 0) return;
        var current = Lightmaps.SceneLightmaps;
        var combined = new Texture[current.Length + m_Lightmaps.Length];
        current.CopyTo(combined, 0);
        m_Lightmaps.CopyTo(combined, current.Length);
        lightmapOffset = current.Length;
        ShowLightMaps();
        Lightmaps.SceneLightmaps = combined;
    }

    public void ShowLightMaps()
    {
        if (showingLightmaps) return;
        foreach (var info in m_RendererInfo)
            if (info.renderer != null) Lightmaps.Assign(info.renderer, lightmapOffset + info.lightmapIndex, info.lightmapOffsetScale);
        showingLightmaps = true;
    }

    public void HideLightMaps()
    {
        if (!showingLightmaps) return;
        foreach (var info in m_RendererInfo)
            if (info.renderer != null) Lightmaps.Assign(info.renderer, -1, info.lightmapOffsetScale);
        showingLightmaps = false;
    }

    /// <summary>Drops every entry whose renderer belongs to an object of <see cref="removeList"/>.</summary>
    public void RemoveREmove()
    {
        var kept = new List<RendererInfo>(m_RendererInfo.Length);
        foreach (var info in m_RendererInfo)
        {
            bool removed = false;
            foreach (var o in removeList)
                if (o != null && info.renderer != null && o.GetComponent<MeshRenderer>() == info.renderer) removed = true;
            if (!removed) kept.Add(info);
        }
        m_RendererInfo = kept.ToArray();
    }
}
