using System.Collections;
using Tinker;

namespace Tamrix.IntegrationSDK;

/// <summary>The documents the SDK's policy window can show.</summary>
public enum PolicyType
{
    TermsOfUse = 0,
    Privacy = 1,
    NotoFont = 2,
    Count = 3,
}

/// <summary>The SDK's own screens over the game.</summary>
public sealed class UIManager
{
    internal UIManager() { }

    /// <summary>Number of policy windows shown and not closed yet.</summary>
    public int OpenWindows { get; private set; }

    /// <summary>
    /// Opens the policy window over the game; <paramref name="onClose"/> runs once when it closes.
    /// </summary>
    /// <remarks>
    /// On the desktop there is no web view to show the document in: the window logs what a phone
    /// would show and closes on the next frame, so callers still see the open-then-close order.
    /// </remarks>
    public void ShowPolicyWindow(Action? onClose, PolicyType policyType)
    {
        if (policyType is < PolicyType.TermsOfUse or >= PolicyType.Count)
        {
            Log.Warning("[Tamrix] UIManager.ShowPolicyWindow - no such policy: " + (int)policyType);
            onClose?.Invoke();
            return;
        }
        OpenWindows++;
        Log.Info("[Tamrix] Policy window: a phone would show the " + Describe(policyType) + " here; closing it on the desktop.");
        RoutineHost.Run(CloseNextFrame(onClose, policyType));
    }

    IEnumerator CloseNextFrame(Action? onClose, PolicyType policyType)
    {
        yield return null;
        OpenWindows--;
        Log.Info("[Tamrix] Policy window closed: " + policyType);
        onClose?.Invoke();
    }

    static string Describe(PolicyType policyType) => policyType switch
    {
        PolicyType.TermsOfUse => "terms of use",
        PolicyType.Privacy => "privacy policy",
        _ => "font licence",
    };
}
