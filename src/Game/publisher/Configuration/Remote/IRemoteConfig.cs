using System.Diagnostics.CodeAnalysis;

namespace Quillmoth.Configuration.Remote;

/// <summary>Typed settings that can change without a release; consumers find it in the service container.</summary>
public interface IRemoteConfig
{
    /// <summary>The value under the key when it is exactly of type T.</summary>
    bool TryGetValue<T>(string key, [MaybeNullWhen(false)] out T value);

    /// <summary>Raised with the service whenever a new set of values is in force.</summary>
    event Action<IRemoteConfig> RemoteConfigUpdatedEvent;

    /// <summary>The deployment environment that names the remote file.</summary>
    string Environment { get; set; }
}
