using Tinker;
using ZQV;

namespace Quillmoth.AgeGate;

/// <summary>
/// The desktop has no gate plug-in. It notes what a phone's plug-in would have been asked, and draws
/// the gate with the game's own panel, answering "success", "failure" or "closed" as a plug-in would.
/// Without that panel no gate can be drawn, and the gate does not open.
/// </summary>
public sealed class DesktopAgeGateBridge : IAgeGateBridge
{
    public const string Passed = "success";
    public const string Failed = "failure";
    public const string Dismissed = "closed";

    public bool Call(string method, params object[] arguments)
    {
        switch (method)
        {
            case "showGate":
                return ShowGate(arguments.Length > 0 ? arguments[0] as string : null);
            case "closeGate":
                Log.Info("AgeGateHandler: a phone would call " + AgeGateHandler.PluginClass + ".closeGate");
                var controller = AgeGateController.Instance;
                if (World.Live(controller) && controller!.Logic is { } logic && logic.Owner.ActiveSelf) logic.Hide();
                return true;
            default:
                // Looks and fonts belong to the phone's gate; the game's panel has its own.
                return true;
        }
    }

    static bool ShowGate(string? callbackObject)
    {
        Log.Info("AgeGateHandler: a phone would call " + AgeGateHandler.PluginClass + ".showGate and draw its own gate");
        var controller = AgeGateController.Instance;
        if (!World.Live(controller) || controller!.Logic == null) return false;
        controller.Show(() => Answer(callbackObject, Passed), () => Answer(callbackObject, Failed), () => Answer(callbackObject, Dismissed));
        return true;
    }

    /// <summary>Sends the answer to the named object, as the plug-in's message would arrive.</summary>
    static void Answer(string? callbackObject, string result)
    {
        var target = callbackObject == null ? null : Scenes.FindObject(callbackObject, includeInactive: true);
        var handler = target?.GetComponent<AgeGateHandler>();
        if (handler == null)
        {
            Log.Warning("AgeGateHandler: no object '" + callbackObject + "' to take the gate's answer");
            return;
        }
        handler.OnGateClosed(result);
    }
}
