/*
 * Hook calls from different recorders land in one static list in call order, so tests must clear
 * it before they rely on its contents.
 */
using Tinker;

namespace Tinker.Tests.Core;

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
public class Recorder : Component
{
    public static readonly List<string> Journal = new();
    /// <summary>
    /// Read when a hook fires, so a tag set after AddComponent can miss create and enable.
    /// </summary>
    public string Tag = "r";

    protected internal override void OnCreate() => Journal.Add(Tag + ".create");
    protected internal override void OnEnable() => Journal.Add(Tag + ".enable");
    protected internal override void OnDisable() => Journal.Add(Tag + ".disable");
    protected internal override void OnStart() => Journal.Add(Tag + ".start");
    protected internal override void OnUpdate() => Journal.Add(Tag + ".update");
    protected internal override void OnDestroy() => Journal.Add(Tag + ".destroy");
}
