using Quillmoth.AppStore;
using Quillmoth.Core;
using Tinker;

namespace ZQV;

/// <summary>
/// The ways out of the game: a web or mail address, or another app's store page. Each opens only once a
/// grown-up has passed the game's parental gate; without a gate to ask, nothing opens.
/// </summary>
public static class GatedLinks
{
    /// <summary>Asks the gate, then opens <paramref name="address"/> (http, https and mailto only).</summary>
    public static bool OpenUrl(string address) => AfterGate(() => Url.Open(address), "open " + address);

    /// <summary>Asks the gate, then opens the store page of <paramref name="appId"/>.</summary>
    public static bool OpenStorePage(string appId) =>
        AfterGate(() => ServiceContainer.GetService<IAppStoreHandler>()?.OnOpenAppInStore(appId, true), "open the store page of " + appId);

    static bool AfterGate(Action open, string what)
    {
        var gate = AgeGateController.Instance;
        if (!World.Live(gate) || gate!.Logic == null)
        {
            Log.Warning("GatedLinks: no parental gate in this scene, did not " + what);
            return false;
        }
        gate.Show(open, null);
        return true;
    }
}
