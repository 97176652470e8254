using Quillmoth.Core;
using Tinker;

namespace Quillmoth.AgeGate;

/// <summary>Creates the device's parental gate and registers it as <see cref="IAgeGateService"/>.</summary>
public sealed class AgeGateHandlerFactory : Component
{
    /// <summary>The name is kept for the callers' sake; the handler's object has its own.</summary>
    public static void ConstructService(string objectName) =>
        ServiceContainer.AddService<IAgeGateService>(AgeGateHandler.Instance);
}
