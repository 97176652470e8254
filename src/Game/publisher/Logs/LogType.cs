namespace Quillmoth.LogUtilities;

/// <summary>The publisher's log levels; the values are fixed because log files and tools rely on them.</summary>
public enum LogType
{
    Log = 0,
    Warning = 1,
    Error = 2,
    Exception = 3,
    Assert = 4,
}
