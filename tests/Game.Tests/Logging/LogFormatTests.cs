/*
 * Checks the parts that log lines are made of: the mapping of log kinds, the padded type names,
 * the time stamps, the shared stream and the chunked writing of long texts. Results go to memory
 * streams or to a recording writer, so no files are involved. A logger builds each line from type,
 * time and optional frame, and hands it to a SharedStream, which must keep lines whole and in
 * place even when threads share it.
 */
using System.Text;
using System.Text.RegularExpressions;
using LaneRacer.Testing;
using Quillmoth.FileUtilities;
using Quillmoth.LogUtilities;
using Tinker;

namespace Game.Tests.Logging;

[Collection("Engine")]
public class LogFormatTests
{
    public LogFormatTests() => GameReset.ResetAll();

    /// <summary>
    /// Gives a known frame number, so that the expected lines can be spelled out.
    /// </summary>
    sealed class FixedFrame(int frame) : IFrameCountProvider
    {
        public int GetFrameCount() => frame;
    }

    /// <summary>Records every chunk handed to the writer.</summary>
    sealed class ChunkRecorder : TextWriter
    {
        public readonly List<int> Chunks = new();
        public readonly StringBuilder Text = new();
        public override Encoding Encoding => Encoding.UTF8;

        public override void Write(char[] buffer, int index, int count)
        {
            Chunks.Add(count);
            Text.Append(buffer, index, count);
        }

        /// <summary>
        /// Makes the test fail if a text is passed on one character at a time instead of in blocks.
        /// </summary>
        public override void Write(char value) => throw new InvalidOperationException("characters one by one");
    }

    static string TextOf(MemoryStream stream) => Encoding.UTF8.GetString(stream.ToArray());

    /// <summary>
    /// Each row is checked in both directions, so the mapping has to be one to one.
    /// </summary>
    public static TheoryData<LogKind, LogType> Kinds => new()
    {
        { LogKind.Log, LogType.Log },
        { LogKind.Warning, LogType.Warning },
        { LogKind.Error, LogType.Error },
        { LogKind.Exception, LogType.Exception },
        { LogKind.Assert, LogType.Assert },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Engine_kinds_and_log_types_map_both_ways(LogKind kind, LogType type)
    {
        Assert.Equal(type, EngineLogUtilities.GetQuillmothLogType(kind));
        Assert.Equal(kind, EngineLogUtilities.GetEngineLogType(type));
    }

    [Fact]
    public void Unknown_values_map_to_errors()
    {
        Assert.Equal(LogType.Error, EngineLogUtilities.GetQuillmothLogType((LogKind)99));
        // Values both above and below the known ones fall back to Error instead of throwing.
        Assert.Equal(LogKind.Error, EngineLogUtilities.GetEngineLogType((LogType)5));
        Assert.Equal(LogKind.Error, EngineLogUtilities.GetEngineLogType((LogType)(-1)));
    }

    [Theory]
    [InlineData(LogType.Log)]
    [InlineData(LogType.Warning)]
    [InlineData(LogType.Error)]
    [InlineData(LogType.Exception)]
    [InlineData(LogType.Assert)]
    public void Every_padded_type_name_is_ten_characters(LogType type)
    {
        var padded = LogUtilities.GetLogTypeWithTrailingWhitespace(type);
        // "Exception", the longest name, has nine characters and gets one space; "Log" gets seven.
        // This keeps the brackets that follow in one column.
        Assert.Equal(10, padded.Length);
        Assert.Equal(type.ToString(), padded.TrimEnd(' '));
        // The same instance must come back, so a repeated call builds no new string.
        Assert.Same(padded, LogUtilities.GetLogTypeWithTrailingWhitespace(type));
    }

    [Theory]
    [InlineData(9, 5, 3, 7, "09:05:03:007")]
    [InlineData(23, 59, 59, 999, "23:59:59:999")]
    [InlineData(0, 0, 0, 0, "00:00:00:000")]
    [InlineData(12, 30, 45, 50, "12:30:45:050")]
    public void Time_stamps_are_hours_minutes_seconds_and_milliseconds(int h, int m, int s, int ms, string expected)
    {
        // The builder starts with "x" to show that the stamp is added after existing text.
        var sb = new StringBuilder("x");
        LogUtilities.AppendDateTime(sb, new DateTime(2024, 3, 7, h, m, s, ms));
        Assert.Equal("x" + expected, sb.ToString());
    }

    [Fact]
    public void File_logger_lines_carry_type_time_and_frame()
    {
        var withFrame = new MemoryStream();
        var withoutFrame = new MemoryStream();
        // Both streams are disposed at the end of this block, before the memory is read; ToArray
        // still works on a closed MemoryStream.
        using (var framed = new SharedStream(withFrame))
        using (var plain = new SharedStream(withoutFrame))
        {
            new SharedFileStreamLogger(framed, new FixedFrame(1234)).Log(LogType.Warning, "hello");
            new SharedFileStreamLogger(framed, new FixedFrame(1235)).WriteLine(LogType.Exception, "boom");
            // Without a frame provider the brackets hold the time alone.
            new SharedFileStreamLogger(plain, null).Log(LogType.Log, "no frame");
        }
        var lines = TextOf(withFrame).Split(Environment.NewLine);
        Assert.Matches(@"^Warning   \[\d\d:\d\d:\d\d:\d\d\d Frame:1234\] hello$", lines[0]);
        Assert.Matches(@"^Exception \[\d\d:\d\d:\d\d:\d\d\d Frame:1235\] boom$", lines[1]);
        Assert.Equal("", lines[2]);
        Assert.Matches(@"^Log       \[\d\d:\d\d:\d\d:\d\d\d\] no frame" + Regex.Escape(Environment.NewLine) + "$", TextOf(withoutFrame));
    }

    [Fact]
    public void Shared_stream_appends_after_its_own_last_write_wherever_the_file_position_was_moved()
    {
        var memory = new MemoryStream();
        memory.Write("old\n"u8);
        using var shared = new SharedStream(memory);
        shared.WriteLine("a");
        // Writing from this position would turn "old" into "b|d". The shared stream must go back
        // to its own end before each write.
        memory.Position = 0;
        shared.Write(new StringBuilder("b|"));
        memory.Position = 1;
        shared.WriteLine();
        var nl = Environment.NewLine;
        Assert.Equal("old\na" + nl + "b|" + nl, TextOf(memory));
    }

    [Fact]
    public void Shared_stream_is_safe_to_share_between_threads()
    {
        var memory = new MemoryStream();
        // Disposed before the text is read, so that all lines have reached the memory.
        using (var shared = new SharedStream(memory))
        {
            var logger = new SharedFileStreamLogger(shared, new FixedFrame(1));
            Parallel.For(0, 400, i => logger.Log(LogType.Log, "line " + i));
        }
        var lines = TextOf(memory).Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(400, lines.Length);
        // The stamp is 12 characters long: nine digits and three colons. Two lines mixed together
        // would not match.
        Assert.All(lines, l => Assert.Matches(@"^Log       \[[\d:]{12} Frame:1\] line \d+$", l));
        // Takes the number after the last space; 400 different numbers mean that no line was lost
        // or written twice.
        Assert.Equal(400, lines.Select(l => l[(l.LastIndexOf(' ') + 1)..]).Distinct().Count());
    }

    [Fact]
    public void Long_texts_are_written_in_chunks_of_at_most_1024_characters()
    {
        var sb = new StringBuilder();
        // The alphabet repeats every 26 characters, so the chunks begin with a, k and u, and
        // swapped chunks would change the text.
        for (int i = 0; i < 2500; i++) sb.Append((char)('a' + i % 26));
        var recorder = new ChunkRecorder();

        FileUtilities.WriteToStreamNoAlloc(recorder, sb);

        // 2500 characters make two full chunks of 1024 and a rest of 452.
        Assert.Equal([1024, 1024, 452], recorder.Chunks);
        Assert.Equal(sb.ToString(), recorder.Text.ToString());

        // An empty builder must cause no write at all, not one of length zero.
        var empty = new ChunkRecorder();
        FileUtilities.WriteToStreamNoAlloc(empty, new StringBuilder());
        Assert.Empty(empty.Chunks);
    }

    [Fact]
    public void Writing_needs_both_a_writer_and_a_builder()
    {
        Assert.Throws<ArgumentNullException>(() => FileUtilities.WriteToStreamNoAlloc(null!, new StringBuilder("x")));
        Assert.Throws<ArgumentNullException>(() => FileUtilities.WriteToStreamNoAlloc(new StringWriter(), null!));
    }
}
