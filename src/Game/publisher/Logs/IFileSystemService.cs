namespace Quillmoth.Logs;

/// <summary>Problem-report upload of the run's log file.</summary>
public interface IFileSystemService
{
    string Uuid { get; }
    bool IsEnabled { get; set; }
    bool IsSandbox { get; set; }
    string baseUri { get; set; }

    /// <summary>Subscribing starts an upload; the stream gives true and completes, or ends with an error saying why.</summary>
    IObservable<bool> UploadBugReport();
}
