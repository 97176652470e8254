using Tinker;

namespace Tamrix.IntegrationSDK;

/// <summary>Strength of a haptic pulse.</summary>
public enum ImpactFeedback
{
    None = -1,
    Light = 0,
    Medium = 1,
    Heavy = 2,
}

/// <summary>The SDK's bridge to the phone's vibration motor.</summary>
/// <remarks>The desktop has no motor, so each pulse is only logged, as a phone would have felt it.</remarks>
public sealed class TapticBridge
{
    public const string ImpactMessage = "Haptic impact: ";

    internal TapticBridge() { }

    public void Impact(ImpactFeedback style)
    {
        if (style is < ImpactFeedback.Light or > ImpactFeedback.Heavy) return;
        Log.Info(ImpactMessage + style);
    }
}
