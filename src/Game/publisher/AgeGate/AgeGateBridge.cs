namespace Quillmoth.AgeGate;

/// <summary>
/// The device's gate plug-in as the handler calls it. A phone's plug-in draws the gate and answers by
/// sending "OnGateClosed" to the named object; <see cref="Call"/> returns false where no gate can be drawn.
/// </summary>
public interface IAgeGateBridge
{
    /// <summary>One plug-in call ("showGate", "closeGate", "setHeaderTextColor", ...) with its arguments.</summary>
    bool Call(string method, params object[] arguments);
}
