using Quillmoth.Core;
using Tinker;

namespace Quillmoth.AppStore;

/// <summary>Creates the store-page handler and registers it as <see cref="IAppStoreHandler"/>.</summary>
public sealed class AppStoreHandlerFactory : Component
{
    /// <summary>The name is kept for the callers' sake; the handler's object has its own.</summary>
    public static void ConstructService(string objectName) =>
        ServiceContainer.AddService<IAppStoreHandler>(AppStoreHandler.Instance);
}
