/*
 * Exercises the age gate handler with a recording bridge in place of the phone plug-in, and then
 * with the desktop bridge that opens the game's own gate. A call to show the gate stores a
 * delegate, the bridge is asked to draw, and a later close message carries the answer back to that
 * delegate. The recorder lets the tests compare method names, arguments and their order. The
 * handler is a shared instance, so each test that needs a recorder assigns it before showing
 * anything.
 */
using Quillmoth.AgeGate;
using Tinker;

namespace Game.Tests.Publisher;

/// <summary>Notes the plug-in calls and answers as told.</summary>
sealed class RecordingBridge(bool canShow = true) : IAgeGateBridge
{
    public readonly List<(string Method, object[] Arguments)> Calls = new();

    public bool Call(string method, params object[] arguments)
    {
        // Recorded before the answer is chosen, so a refused showGate is noted as well. The other
        // methods report success whatever canShow says.
        Calls.Add((method, arguments));
        return method != "showGate" || canShow;
    }
}

[Collection("Engine")]
public class NativeGateTests : GateFixture
{
    readonly List<string> answers = new();

    void Remember(string result) => answers.Add(result);

    [Fact]
    public void One_gate_at_a_time_and_the_answer_reaches_the_delegate_unchanged()
    {
        var handler = AgeGateHandler.Instance;
        var bridge = new RecordingBridge();
        handler.Bridge = bridge;

        Assert.True(handler.ShowAgeGate(Remember));
        // The method name is put in front of its arguments so that one comparison covers the whole
        // call, including the line break inside the last text.
        Assert.Equal(
            ["showGate", "(Singleton) AgeGateHandler", "Are you a grown-up?", "Please enter your year of birth.", "This information is not stored.\nIt is used for age verification only."],
            new object[] { bridge.Calls[^1].Method }.Concat(bridge.Calls[^1].Arguments));
        // Refused because the first gate is still open. The second delegate must not replace the
        // first, which is why the answer below arrives once and "second" never shows up.
        Assert.False(handler.ShowAgeGate(_ => answers.Add("second")));

        handler.OnGateClosed("SUCCESS");
        Assert.Equal(["SUCCESS"], answers);
        // The delegate is let go with its first answer, so a late message reaches nobody, and the
        // handler is free to open again.
        handler.OnGateClosed("late");
        Assert.Equal(["SUCCESS"], answers);
        Assert.True(handler.ShowAgeGate(Remember));
    }

    [Fact]
    public void Where_no_gate_can_be_drawn_it_does_not_open_and_never_answers()
    {
        var handler = AgeGateHandler.Instance;
        handler.Bridge = new RecordingBridge(canShow: false);
        Assert.False(handler.ShowAgeGate(Remember));
        Assert.Contains("ShowNativeGate - Not supported", Log.Messages);
        Assert.False(handler.IsGateOpen);
        // A refused gate must not leave its delegate behind, or this stray message would be
        // delivered to it.
        handler.OnGateClosed("success");
        Assert.Empty(answers);
    }

    [Fact]
    public void The_look_is_pushed_to_the_plug_in_in_its_order()
    {
        var handler = AgeGateHandler.Instance;
        var bridge = new RecordingBridge();
        handler.Bridge = bridge;
        handler.OnLocalize();

        Assert.Equal(
            ["setHeaderTextColor", "setGradientTopColor", "setGradientBottomColor", "setDashColor", "setInfoTextColor", "setBorderColor",
             "setSupportedFontMedium", "setSupportedFontBold", "setRemoveInnerBorder"],
            bridge.Calls.Select(c => c.Method));
        // Colours travel as four floats from 0 to 1. Multiplying by 255 and rounding recovers the
        // byte values; a plain cast could turn 24.999 into 24.
        var header = bridge.Calls[0].Arguments.Cast<float>().Select(v => (int)MathF.Round(v * 255f));
        Assert.Equal([25, 184, 213, 255], header);
        // Indexes follow the order asserted above: 6 is setSupportedFontMedium and 8 is
        // setRemoveInnerBorder.
        Assert.Equal(["arial.ttf"], bridge.Calls[6].Arguments);
        Assert.Equal([false], bridge.Calls[8].Arguments);
        Assert.Equal("ariblk.ttf", handler.Properties.SupportedFontBold);
    }

    [Fact]
    public void On_the_desktop_the_game_s_own_gate_gives_the_answer()
    {
        var handler = AgeGateHandler.Instance;
        Assert.IsType<DesktopAgeGateBridge>(handler.Bridge);

        Assert.True(handler.ShowAgeGate(Remember));
        Assert.True(IsOpen);
        Assert.Contains(Log.Messages, m => m.Contains("a phone would call com.quillmoth.agegate.AgeGateBridge.showGate"));
        // The three rounds end in three ways: a typed year gives success, the back button gives
        // failure, and closing the gate directly gives closed. Each round can start only because
        // the one before has ended.
        Type("1980");
        Assert.Equal(["success"], answers);

        Assert.True(handler.ShowAgeGate(Remember));
        handler.BackButton();
        Assert.False(IsOpen);
        Assert.Equal(["success", "failure"], answers);

        Assert.True(handler.ShowAgeGate(Remember));
        Gate.CloseAgeGate();
        Assert.Equal(["success", "failure", "closed"], answers);
        Assert.False(handler.IsGateOpen);
    }

    [Fact]
    public void On_the_desktop_without_the_game_s_gate_the_device_gate_does_not_open()
    {
        // With the gate's root object gone the desktop bridge has nothing to open, so the request
        // is refused at once and the delegate gets no answer.
        World.DestroyNow(GateRoot);
        Assert.False(AgeGateHandler.Instance.ShowAgeGate(Remember));
        Assert.False(AgeGateHandler.Instance.IsGateOpen);
        Assert.Empty(answers);
    }
}
