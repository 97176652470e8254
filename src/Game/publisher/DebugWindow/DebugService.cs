using Quillmoth.DebugWindow.UI;
using Tinker;

namespace Quillmoth.DebugWindow;

public interface IDebugService
{
    IDebugAttributeMapping AttributeMapping { get; }
    IDebugOverlay? DebugOverlay { get; }
    ILogHistory LogHistory { get; }
}

/// <summary>Owns the debug window's parts: the log history, the map of marked members and the overlay.</summary>
[ResetsStaticState(nameof(Reset), Order = 2040)]
public class DebugService : IDebugService, IDisposable
{
    DebugOverlay? debugOverlay;
    LogHistoryService? logHistory;
    IDebugAttributeMapping? attributeMapping;

    public static IDebugService? Instance { get; private set; }

    public virtual IDebugAttributeMapping AttributeMapping => attributeMapping!;
    public virtual IDebugOverlay? DebugOverlay => World.Live(debugOverlay) ? debugOverlay : null;
    public virtual ILogHistory LogHistory => logHistory!;

    public static void Create(int logHistoryLength)
    {
        if (Instance != null)
        {
            Log.Warning("Attempted to create an instance of DebugService when one already exists!");
            return;
        }
        var service = new DebugService();
        // Capture starts first, so the scan below and the overlay's making are in the history too.
        service.logHistory = new LogHistoryService(logHistoryLength);
        service.attributeMapping = new DebugAttributeMapping(DebugAttributeUtils.GetValidAssemblies());
        service.debugOverlay = UI.DebugOverlay.Create();
        Instance = service;
    }

    public static void Create(IDebugService debugService) => Instance = debugService;

    /// <summary>Makes the overlay again after it was destroyed; the history and the map stay.</summary>
    public IDebugOverlay? RecreateOverlay()
    {
        if (!World.Live(debugOverlay)) debugOverlay = UI.DebugOverlay.Create();
        return DebugOverlay;
    }

    public virtual void Dispose()
    {
        logHistory?.Dispose();
        if (World.Live(debugOverlay)) World.Destroy(debugOverlay!.Owner);
        GC.SuppressFinalize(this);
    }

    internal static void Reset()
    {
        (Instance as DebugService)?.logHistory?.Dispose();
        Instance = null;
    }
}
