using Quillmoth.FileUtilities;

namespace Quillmoth.LogUtilities;

/// <summary>Hands out one logger per service type; a second request for the same type is a programming error.</summary>
public class ServiceLoggerBuilder : IServiceLoggerBuilder
{
    readonly HashSet<Type> activeLoggers = new();
    readonly IFileStreamService? persistentDataFileStreamService;

    public ServiceLoggerBuilder(IFileStreamService? persistentDataFileStreamService) =>
        this.persistentDataFileStreamService = persistentDataFileStreamService;

    public ServiceLogger Build<T>()
    {
        var type = typeof(T);
        if (!activeLoggers.Add(type)) throw new InvalidOperationException("ServiceLogger already created for " + type.Name + "!");
        return new ServiceLogger(type.Name, persistentDataFileStreamService);
    }
}
