using Quillmoth.CrossPromoUI;
using Tinker;
using ZQV;

/// <summary>The game's side of the cross-promotion: a product link waits for the game's own parental gate.</summary>
public sealed class CrosspromoHostApp : DataAsset, IHostAppServices
{
    public void ShowAgeGate(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var gate = AgeGateController.Instance;
        if (!World.Live(gate) || gate!.Logic == null)
        {
            Log.Warning("CrosspromoHostApp: no parental gate in this scene; the link stays closed");
            callback(false);
            return;
        }
        gate.Show(() => callback(true), () => callback(false));
    }
}
