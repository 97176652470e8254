using Tinker;

/// <summary>Tells whether the game runs on a TV box, whose remote control drives the menus.</summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2440)]
public class PlatformDetection : Component
{
    /// <summary>The TV boxes' model names all carry these letters.</summary>
    public const string TVModelMark = "aft";

    public static bool IsTVInput { get; internal set; }
    /// <summary>Never set: no platform of this game is driven by a keyboard alone.</summary>
    public static bool IsKeyboardInput { get; private set; }

    public Component? inputModule;

    protected override void OnCreate() => IsTVInput = IsTVModel(AppInfo.DeviceModel);

    public static bool IsTVModel(string? deviceModel) =>
        deviceModel != null && deviceModel.ToLowerInvariant().Contains(TVModelMark, StringComparison.Ordinal);

    internal static void Reset() => IsTVInput = IsKeyboardInput = false;
}
