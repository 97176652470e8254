/*
 * Checks the smoothing maths in Damping. SmoothDamp is a spring that keeps its velocity in a ref
 * argument, and Approach closes a share of a gap, with the share worked out by ExactShare or
 * StepShare. The spring and the exact share must not depend on how the time is divided, while the
 * step share is rate × step held between 0 and 1.
 */
using System.Numerics;

namespace Game.Tests.Cameras;

public class DampingTests
{
    [Theory]
    [InlineData(0.1f, 1)]
    [InlineData(0.1f, 10)]
    [InlineData(0.5f, 37)]
    public void The_spring_lands_in_the_same_place_however_finely_the_time_is_cut(float seconds, int steps)
    {
        var start = new Vector3(3f, -1f, 2f);
        var target = new Vector3(-2f, 4f, 0f);
        var v1 = new Vector3(1f, 0f, -2f);
        var once = Damping.SmoothDamp(start, target, ref v1, 0.2f, seconds);

        // SmoothDamp writes to its velocity, so the second run needs a fresh copy of the starting
        // one.
        var v2 = new Vector3(1f, 0f, -2f);
        var p = start;
        for (int i = 0; i < steps; i++) p = Damping.SmoothDamp(p, target, ref v2, 0.2f, seconds / steps);
        Assert.Equal(once.X, p.X, 4);
        Assert.Equal(once.Y, p.Y, 4);
        Assert.Equal(v1.X, v2.X, 3);
        Assert.Equal(v1.Y, v2.Y, 3);
    }

    [Fact]
    public void No_time_moves_nothing_and_no_smoothing_lands_at_once()
    {
        var v = new Vector3(5f, 0f, 0f);
        Assert.Equal(Vector3.One, Damping.SmoothDamp(Vector3.One, Vector3.Zero, ref v, 0.3f, 0f));
        Assert.Equal(new Vector3(5f, 0f, 0f), v);
        // The velocity is still 5 from the call above, so the zero that follows shows it is
        // cleared on landing.
        Assert.Equal(Vector3.Zero, Damping.SmoothDamp(Vector3.One, Vector3.Zero, ref v, 0f, 1f / 60f));
        Assert.Equal(Vector3.Zero, v);
    }

    [Theory]
    [InlineData(4f, 30, 144)]
    [InlineData(15f, 20, 240)]
    public void The_exact_chase_closes_the_same_gap_at_any_frame_rate(float rate, int slowFps, int fastFps)
    {
        float Chase(int fps)
        {
            float value = 0f;
            // Each step leaves e^(-rate / fps) of the gap, so fps steps leave e^(-rate). For a
            // rate of 4 that is about 0.018, and the value ends near 0.982.
            for (int i = 0; i < fps; i++) value = Damping.Approach(value, 1f, Damping.ExactShare(rate, 1f / fps));
            return value;
        }
        // One second at either rate ends at the same point: 1 - e^(-rate).
        Assert.Equal(1f - MathF.Exp(-rate), Chase(slowFps), 4);
        Assert.Equal(Chase(slowFps), Chase(fastFps), 4);
        Assert.Equal(0f, Damping.ExactShare(rate, 0f));
    }

    /// <summary>
    /// 90 / 60 = 1.5 is cut to a share of 1, and a negative step gives 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f / 60f, 5f / 60f)]
    [InlineData(90f, 1f / 60f, 1f)]
    [InlineData(5f, -1f, 0f)]
    public void The_step_chase_closes_rate_times_step_and_never_overshoots(float rate, float step, float share)
    {
        Assert.Equal(share, Damping.StepShare(rate, step), 5);
        Assert.Equal(2f + 8f * share, Damping.Approach(2f, 10f, Damping.StepShare(rate, step)), 4);
    }
}
