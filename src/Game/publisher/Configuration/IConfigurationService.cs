using Quillmoth.Collections;

namespace Quillmoth.Configuration.Local;

/// <summary>The build settings carried in the application's configuration file.</summary>
public interface IConfigurationService : IReadOnlyDataStore
{
    string BundleId { get; }
    string AppStore { get; }
    string Version { get; }
    string BuildNumber { get; }

    /// <summary>"App.Deployment", or "staging" when that is empty or absent.</summary>
    string DeploymentTarget { get; }
}
