/*
 * Checks the clock that feeds game time to shaders through the global "_ShaderTime". Each test
 * starts it with Init, runs frames of a fixed length and compares the published value with the
 * running total kept in the static shaderTime.
 */
using Game.Tests.Device;
using Tinker;

namespace Game.Tests.Effects;

[Collection("Engine")]
public class ShaderTimeTests : FreshEngineTest
{
    [Fact]
    public void The_clock_runs_in_game_seconds_on_one_persistent_object()
    {
        ShaderTime.Init();
        ShaderTime.Init();
        var clocks = Scenes.FindAll<ShaderTime>();
        Assert.True(Assert.Single(clocks).Owner.IsPersistent);

        // 30 frames of 0.05 s make 1.5 s. At double scale below, 10 frames add 10 * 0.05 * 2 = 1
        // s, giving 2.5.
        Host.RunFrames(30, 0.05f);
        Assert.Equal(1.5f, ShaderGlobals.GetFloat("_ShaderTime"), 3);

        // Paused: game time stands still, and so do the shaders.
        Clock.Scale = 0f;
        Host.RunFrames(30, 0.05f);
        Assert.Equal(1.5f, ShaderGlobals.GetFloat("_ShaderTime"), 3);

        Clock.Scale = 2f;
        Host.RunFrames(10, 0.05f);
        Assert.Equal(2.5f, ShaderGlobals.GetFloat("_ShaderTime"), 3);
    }

    [Fact]
    public void The_clock_wraps_at_100_after_handing_over_the_unwrapped_value()
    {
        ShaderTime.Init();
        ShaderTime.shaderTime = 99.99f;
        // 99.99 + 0.05 = 100.04 is published first, and only then is the stored value wrapped to
        // 0.04.
        Host.RunFrame(0.05f);
        Assert.Equal(100.04f, ShaderGlobals.GetFloat("_ShaderTime"), 3);
        Assert.Equal(0.04f, ShaderTime.shaderTime, 3);
        Host.RunFrame(0.05f);
        Assert.Equal(0.09f, ShaderGlobals.GetFloat("_ShaderTime"), 3);
    }

    [Fact]
    public void A_long_session_never_leaves_the_range()
    {
        ShaderTime.Init();
        float highest = 0f;
        for (int i = 0; i < 2000; i++)
        {
            Host.RunFrame(1f / 9f);
            highest = MathF.Max(highest, ShaderGlobals.GetFloat("_ShaderTime"));
            Assert.InRange(ShaderTime.shaderTime, 0f, 100f);
        }
        // 2000 steps of 1/9 s cover about 222 s and so wrap twice. The published peak may pass 100
        // by less than one step, about 0.11.
        Assert.InRange(highest, 99.8f, 100.12f);
    }
}
