using Tinker.Testing;

namespace LaneRacer.Testing;

/// <summary>Puts the engine and every process-wide game state back to a fresh start, for tests.</summary>
public static class GameReset
{
    public static void ResetAll()
    {
        // The engine's reset also runs every game class's own registered reset, in their order.
        EngineReset.ResetAll();
        // What tests choose instead of the desktop's defaults.
        Tinker.Url.Opener = new RecordingUrlOpener();
        Quillmoth.CrossPromoUI.CrossPromoCTADisplay.Services.Reset();
        Quillmoth.CrossPromoUI.CrossPromoPanel.Services.Reset();
    }
}
