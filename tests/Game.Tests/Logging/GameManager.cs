using System.Runtime.CompilerServices;
using Ospreyvale;

namespace Game.Tests.Logging;

/// <summary>Stands in for a game class that logs; the log names a caller after its source file.</summary>
sealed class GameManager
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Info(string message) => OVLog.LogInfo(message);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Plain(string message) => OVLog.Log(message, "red");

    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Error(string message) => OVLog.LogError(message, "red");

    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Format() => OVLog.LogFormat("{0} of {1}", 3, 5);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public string Who() => OVLog.CallingClass;

    /// <summary>Inlined into its caller even in a debug build's optimised callers; the line must still name this class.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Inlined(string message) => OVLog.Log(message);
}
