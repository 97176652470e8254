/*
 * Builds each line in one reused builder under its own lock, then passes it to the stream in a
 * single write, so loggers sharing that stream cannot mix their lines. The stream is borrowed:
 * ServiceLogger, which creates this logger, releases it.
 */
using System.Text;
using Quillmoth.FileUtilities;

namespace Quillmoth.LogUtilities;

/// <summary>Writes "Type      [HH:MM:SS:mmm Frame:n] message" lines into a shared stream, from any thread.</summary>
public class SharedFileStreamLogger
{
    readonly SharedStream stream;
    readonly IFrameCountProvider? frameCountProvider;
    /// <summary>
    /// Reused for every line, so touch it only while holding outputLock.
    /// </summary>
    readonly StringBuilder outputBuilder = new(256);
    readonly object outputLock = new();

    public SharedFileStreamLogger(SharedStream stream, IFrameCountProvider? frameCountProvider)
    {
        this.stream = stream ?? throw new ArgumentNullException(nameof(stream));
        this.frameCountProvider = frameCountProvider;
    }

    public void Log(LogType logType, string message) => WriteLine(logType, message);

    public void WriteLine(LogType logType, string message)
    {
        // Lock order: this logger's output lock, then the stream's lock.
        lock (outputLock)
        {
            outputBuilder.Clear();
            outputBuilder.Append(LogUtilities.GetLogTypeWithTrailingWhitespace(logType)).Append('[');
            LogUtilities.AppendDateTimeNow(outputBuilder);
            // Without a provider the frame part is left out: "Warning   [09:05:03:007] text"
            // instead of "Warning   [09:05:03:007 Frame:42] text".
            if (frameCountProvider != null)
            {
                outputBuilder.Append(" Frame:");
                LogUtilities.AppendNumber(outputBuilder, frameCountProvider.GetFrameCount());
            }
            outputBuilder.Append("] ").Append(message).Append(Environment.NewLine);
            stream.Write(outputBuilder);
        }
    }
}
