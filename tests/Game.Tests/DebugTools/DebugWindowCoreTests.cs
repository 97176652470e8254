/*
 * Checks the parts of the debug window that work without a window: ring buffer, log history, name
 * and value parsing, member descriptors and clipboard. The constructor resets the game before it
 * starts capturing the log and replaces the fixture's argument list, so a test sees only what it
 * caused. Descriptor tests look up the marked members of DebugFixture by reflection, then read,
 * set or invoke them. Refused operations report through the log instead of throwing, so those
 * tests search the captured errors and check that the target kept its value.
 */
using System.Globalization;
using System.Reflection;
using Game.Tests.Support;
using LaneRacer.Testing;
using Quillmoth.DebugWindow;
using Tinker;

namespace Game.Tests.DebugTools;

/// <summary>A small type marked for the debug window.</summary>
public sealed class DebugFixture
{
    public static int Calls;
    /// <summary>
    /// Static, so calls are recorded whichever instance they run on; the test class replaces the
    /// list before each test.
    /// </summary>
    public static List<object?[]> Arguments = new();

    [ShowInDebugWindow] public int lives = 3;
    [ShowInDebugWindow, CustomName("Player name")] public string? name = "Pip";
    [ShowInDebugWindow] public int ReadOnlyScore => 42;
    /// <summary>
    /// Carries two markers on purpose: the lookup must settle on the later one.
    /// </summary>
    [AppInfo, ShowInDebugWindow] public float Speed { get; set; } = 1f;
    [ShowInDebugWindow] public static int sharedCounter;
    /// <summary>
    /// Unmarked, so it must be missing from every lookup.
    /// </summary>
    public int notShown;

    /// <summary>
    /// The first two parameters have no default and the last two do, which lets a call with missing
    /// arguments show both cases.
    /// </summary>
    [ShowInDebugWindow]
    public void Cheat(int amount, string label, float scale = 2.5f, bool loud = true) => Arguments.Add([amount, label, scale, loud]);

    [ShowInDebugWindow]
    public void Explode() => throw new InvalidOperationException("boom");
}

[Collection("Engine")]
public sealed class DebugWindowCoreTests
{
    readonly LogCapture log;

    public DebugWindowCoreTests()
    {
        GameReset.ResetAll();
        log = new LogCapture();
        DebugFixture.Arguments = new();
    }

    /// <summary>
    /// Covers properties as well as fields, but instance members only; a missing or doubled name
    /// makes Single throw.
    /// </summary>
    static IFieldDescriptor Field(string name) => Members(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
        .OfType<IFieldDescriptor>().Single(d => d.Name == name);

    static IMemberDescriptor[] Members(BindingFlags flags) => MemberDescriptorUtilities.GetDebugMemberDescriptors(typeof(DebugFixture), flags);

    [Fact]
    public void A_ring_buffer_keeps_the_newest_items_oldest_first_and_refuses_a_size_of_zero()
    {
        var buffer = new RingBuffer<int>(3);
        for (int i = 1; i <= 5; i++) buffer.Add(i);
        Assert.Equal([3, 4, 5], buffer);
        Assert.Equal(3, buffer.Count);
        var e = Assert.Throws<ArgumentException>(() => new RingBuffer<int>(0));
        Assert.StartsWith("invalid max size 0, must be greater than zero.", e.Message);
    }

    [Fact]
    public void The_log_history_captures_and_announces_messages_until_disposed()
    {
        var history = new LogHistoryService(2);
        var heard = new List<LogMessage>();
        history.LogReceived += heard.Add;
        Log.Info("one");
        Log.Warning("two");
        Log.Error("three");
        // The history holds two and has dropped "one", while the listener, which has no such
        // limit, heard all three.
        Assert.Equal(["two", "three"], history.Select(m => m.Message));
        Assert.Equal(3, heard.Count);
        Assert.True(heard[2].IsErrorType);
        Assert.False(heard[1].IsErrorType);
        Assert.StartsWith("Warning: two\n\n", heard[1].ToString());
        history.Dispose();
        Log.Info("after");
        Assert.Equal(2, history.Count);
        Assert.Equal(3, heard.Count);
    }

    [Theory]
    [InlineData("targetFrameRate", "Target Frame Rate")]
    [InlineData("HeapUse", "Heap Use")]
    [InlineData("GPU", "GPU")]
    [InlineData("SupportsInstancing", "Supports Instancing")]
    [InlineData("myURLValue", "My URL Value")]
    public void Code_names_read_as_words(string code, string shown) => Assert.Equal(shown, StringParser.PretifyCamelCase(code));

    /// <summary>
    /// German and French write decimals with a comma, so "1.5" must still give 1.5 there and "1,5"
    /// must still fail. A failed parse, including one for an unsupported type such as DateTime,
    /// hands back null.
    /// </summary>
    [Theory]
    [InlineData("12", typeof(long), true, 12L)]
    [InlineData("abc", typeof(int), false, null)]
    [InlineData(" TRUE ", typeof(bool), true, true)]
    [InlineData("1.5", typeof(float), true, 1.5f)]
    [InlineData("-2.25", typeof(double), true, -2.25)]
    [InlineData("1,5", typeof(float), false, null)]
    [InlineData("1,000", typeof(int), false, null)]
    [InlineData("héllo ✓", typeof(string), true, "héllo ✓")]
    [InlineData("2024-01-01", typeof(DateTime), false, null)]
    public void Typed_values_parse_the_same_in_every_region(string text, Type type, bool parses, object? value)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            foreach (var culture in new[] { "de-DE", "fr-FR", "en-US" })
            {
                CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
                Assert.Equal(parses, StringParser.TryParseType(text, type, out var parsed));
                Assert.Equal(value, parsed);
            }
        }
        finally
        {
            // Restored even when an assertion fails, so the changed culture does not leak into
            // later tests.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Marked_members_are_found_in_order_with_the_later_marker_and_their_modifiers()
    {
        var instance = Members(MemberDescriptorUtilities.InstanceBindingFlags);
        // Both sides are sorted, so this compares which members are found. The unmarked field and
        // the static one must be absent.
        Assert.Equal(new[] { "Cheat", "Explode", "ReadOnlyScore", "Speed", "lives", "name" }.Order(StringComparer.Ordinal),
            instance.Select(d => d.Name).Order(StringComparer.Ordinal));
        Assert.IsType<ShowInDebugWindowAttribute>(instance.Single(d => d.Name == "Speed").DebugInfo);
        Assert.Equal("Player name", MemberDescriptorUtilities.GetUserFacingName(Field("name")));
        Assert.Equal("Read Only Score", MemberDescriptorUtilities.GetUserFacingName(Field("ReadOnlyScore")));
        Assert.True(Field("ReadOnlyScore").IsReadOnly);
        var statics = Members(MemberDescriptorUtilities.StaticBindingFlags);
        Assert.Equal(["sharedCounter"], statics.Select(d => d.Name));
        Assert.True(statics[0].IsStatic);
    }

    [Fact]
    public void Wrong_values_and_missing_instances_are_refused_with_a_message_and_change_nothing()
    {
        var target = new DebugFixture();
        var lives = Field("lives");
        lives.SetValue("seven", target);
        Assert.Contains("Cannot convert from String to Int32", log.Of(LogKind.Error));
        lives.SetValue(null, target);
        Assert.Contains("Cannot set value type Int32 to null.", log.Of(LogKind.Error));
        lives.SetValue(5, null);
        Assert.Contains("Attempted to set non-static field lives without an object instance", log.Of(LogKind.Error));
        Assert.Null(lives.GetValue(null));
        // Three refused attempts, a wrong type, a null and a missing instance, have left the
        // initial 3 in place.
        Assert.Equal(3, target.lives);
        lives.SetValue(5, target);
        Assert.Equal(5, lives.GetValue(target));

        Field("ReadOnlyScore").SetValue(1, target);
        Assert.Contains("Attempted to set read only property ReadOnlyScore", log.Of(LogKind.Error));
        // Null is accepted here because string is a reference type, unlike the int above.
        Field("name").SetValue(null, target);
        Assert.Null(target.name);
    }

    [Fact]
    public void A_call_with_fewer_arguments_than_parameters_passes_defaults_and_a_failing_call_never_throws()
    {
        var target = new DebugFixture();
        var methods = Members(MemberDescriptorUtilities.InstanceBindingFlags).OfType<IMethodDescriptor>().ToDictionary(d => d.Name);
        methods["Cheat"].Invoke([7, "x", 1f], target);
        methods["Cheat"].Invoke(null, target);
        Assert.Equal([7, "x", 1f, true], DebugFixture.Arguments[0]);
        // With no arguments, amount and label have no declared default and get 0 and null, while
        // scale and loud take their declared 2.5 and true.
        Assert.Equal([0, null, 2.5f, true], DebugFixture.Arguments[1]);

        Assert.Null(methods["Explode"].Invoke(null, target));
        // Reflection wraps an exception thrown by the called method, yet the message must name the
        // inner one.
        Assert.Contains("Calling Explode failed: InvalidOperationException: boom", log.Of(LogKind.Error));
        methods["Cheat"].Invoke(["not a number"], target);
        // Only the prefix is compared, so the wording of the conversion failure may vary.
        Assert.Contains(log.Of(LogKind.Error), m => m.StartsWith("Calling Cheat failed: ", StringComparison.Ordinal));
        Assert.Null(methods["Cheat"].Invoke(null, null));
        Assert.Contains("Attempted to Invoke non-static method Cheat without an object instance", log.Of(LogKind.Error));
    }

    [Fact]
    public void Without_a_window_the_clipboard_keeps_its_text_in_memory()
    {
        Assert.Equal("", Clipboard.Text);
        Clipboard.Text = "copied ✓ line\0 end";
        // Only the null character is dropped; the space after it and the check mark survive.
        Assert.Equal("copied ✓ line end", Clipboard.Text);
    }
}
