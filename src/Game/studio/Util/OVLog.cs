using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text;
using Tinker;

namespace Ospreyvale;

/// <summary>
/// The studio's log front: each line starts with the calling class in square brackets. Ordinary lines
/// carry the caller's stack only in development builds, errors always: capturing a stack with file and
/// line costs tens of kilobytes, far too much for lines that come during play.
/// </summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2015)]
public static class OVLog
{
    const string FrameFormat = "-   [{0}] {1}() ({2}) Ln:{3} \n";

    /// <summary>When false, builds that are neither the editor nor a debug build write nothing.</summary>
    public static bool enableOnRelease = true;

    internal static void Reset() => enableOnRelease = true;

    // The caller's class comes from its source file, which the compiler fills in: a stack frame names the
    // wrong class once the runtime has inlined the caller into its own caller.
    static readonly ConcurrentDictionary<string, string> ClassByFile = new(StringComparer.Ordinal);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Log(string message, string? color = null, [CallerFilePath] string callerFile = "") =>
        Write(LogKind.Log, Colour(message, color), callerFile);

    /// <summary>Written at warning level, so that it stands out in a device log.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogInfo(string message, string? color = null, [CallerFilePath] string callerFile = "") =>
        Write(LogKind.Warning, Colour(message, color), callerFile);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogError(string message, string? color = null, [CallerFilePath] string callerFile = "") =>
        Write(LogKind.Error, Colour(message, color), callerFile);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogFormat(string message, params object?[] args)
    {
        if (!Enabled) return;
        var caller = new StackFrame(1, false).GetMethod()?.DeclaringType;
        Write(LogKind.Log, string.Format(System.Globalization.CultureInfo.InvariantCulture, message, args), "[" + ShortName(caller) + "]", skipFrames: 2);
    }

    /// <summary>The class that called into the log, as "[Name]", or "[NoClass]" without a stack.</summary>
    public static string CallingClass
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        get => ClassOf(new StackTrace(1, false));
    }

    /// <summary>One line per frame of the caller's stack, outermost last.</summary>
    public static string StackTrace
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        get => FramesOf(new StackTrace(1, true));
    }

    static bool Enabled => enableOnRelease || AppInfo.IsEditor || AppInfo.IsDevelopmentBuild;

    /// <summary>"[CarController]" for ".../CarController.Movement.cs": the file's name up to its first dot.</summary>
    internal static string ClassOfFile(string path)
    {
        if (string.IsNullOrEmpty(path)) return "[NoClass]";
        return ClassByFile.GetOrAdd(path, static p =>
        {
            var name = p[(p.LastIndexOfAny(['/', '\\']) + 1)..];
            int dot = name.IndexOf('.');
            if (dot > 0) name = name[..dot];
            return "[" + name + "]";
        });
    }

    static string Colour(string message, string? color) =>
        AppInfo.IsEditor && !string.IsNullOrEmpty(color) ? " <color=" + color + ">" + message + "</color> " : message;

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Write(LogKind kind, string message, string callerFile)
    {
        if (!Enabled) return;
        Write(kind, message, ClassOfFile(callerFile), skipFrames: 3);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Write(LogKind kind, string message, string callingClass, int skipFrames)
    {
        var line = callingClass + " " + message;
        bool withStack = !AppInfo.IsEditor && (kind == LogKind.Error || AppInfo.IsDevelopmentBuild);
        if (withStack) line += "\n" + FramesOf(new StackTrace(skipFrames, true));
        Tinker.Log.Write(kind, line);
    }

    internal static string ClassOf(StackTrace stack)
    {
        var frames = stack.GetFrames();
        if (frames.Length == 0) return "[NoClass]";
        return "[" + ShortName(frames[0].GetMethod()?.DeclaringType) + "]";
    }

    internal static string FramesOf(StackTrace stack)
    {
        var sb = new StringBuilder();
        foreach (var frame in stack.GetFrames())
        {
            var method = frame.GetMethod();
            sb.AppendFormat(System.Globalization.CultureInfo.InvariantCulture, FrameFormat,
                ShortName(method?.DeclaringType), method?.Name ?? "", frame.GetFileName() ?? "", frame.GetFileLineNumber());
        }
        return sb.ToString();
    }

    /// <summary>The declaring class's short name; compiler-made nested types report their outer class.</summary>
    static string ShortName(Type? type)
    {
        while (type != null && type.IsNested && type.Name.Contains('<')) type = type.DeclaringType;
        if (type == null) return "NoClass";
        var name = type.Name;
        int tick = name.IndexOf('`');
        return tick >= 0 ? name[..tick] : name;
    }
}
