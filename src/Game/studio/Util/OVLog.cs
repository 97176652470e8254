using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text;
using Tinker;

namespace Ospreyvale;

/// <summary>The studio's log front: each line starts with the calling class in square brackets.</summary>
public static class OVLog
{
    const string FrameFormat = "-   [{0}] {1}() ({2}) Ln:{3} \n";

    /// <summary>When false, builds that are neither the editor nor a debug build write nothing.</summary>
    public static bool enableOnRelease = true;

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Log(string message, string? color = null) => Write(LogKind.Log, Colour(message, color), new StackTrace(1, true));

    /// <summary>Written at warning level, so that it stands out in a device log.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogInfo(string message, string? color = null) => Write(LogKind.Warning, Colour(message, color), new StackTrace(1, true));

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogError(string message, string? color = null) => Write(LogKind.Error, Colour(message, color), new StackTrace(1, true));

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogFormat(string message, params object?[] args) =>
        Write(LogKind.Log, string.Format(System.Globalization.CultureInfo.InvariantCulture, message, args), new StackTrace(1, true));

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

    static string Colour(string message, string? color) =>
        AppInfo.IsEditor && !string.IsNullOrEmpty(color) ? " <color=" + color + ">" + message + "</color> " : message;

    static void Write(LogKind kind, string message, StackTrace callerStack)
    {
        if (!(enableOnRelease || AppInfo.IsEditor || AppInfo.IsDevelopmentBuild)) return;
        var line = ClassOf(callerStack) + " " + message;
        if (!AppInfo.IsEditor) line += "\n" + FramesOf(callerStack);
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
