/*
 * Checks tweens and easing curves by running a headless engine for a counted number of frames and
 * reading the values that come out. EaseTests calls Easing.Evaluate directly and needs no engine.
 * TweenTests gets a reset engine and a new host for each test, because xUnit builds the class anew
 * per test. A test creates its tweens first and then calls host.RunFrames, which moves them on.
 * Most steps are 0.25 s, a value that floats hold exactly, so progress after a few frames can be
 * worked out by hand.
 */
using System.Numerics;
using Tinker.Testing;
using static Tinker.World;

namespace Tinker.Tests.Animation;

public class EaseTests
{
    /// <summary>
    /// Built from the enum's own values, so an ease added to Ease is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_ends_at_one_and_clamps_outside(Ease ease)
    {
        // Compared without a precision, so both ends must be exact. Inputs beyond 0 to 1 must give
        // the same results as the nearest end.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 2f));
        // Only finiteness is checked between the ends, since some eases leave the range 0 to 1 on
        // their way.
        for (float t = 0.01f; t < 1f; t += 0.01f) Assert.True(float.IsFinite(Easing.Evaluate(ease, t)));
    }

    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    public void Known_midpoints(Ease ease, float t, float expected)
    {
        // The fourth decimal is the limit here. The expected numbers follow from the curves:
        // InOutQuad at 0.75 is 1 - 2 * 0.25 * 0.25 = 0.875, and OutBounce first touches 1 at t = 1
        // / 2.75.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Theory]
    [InlineData(Ease.OutBack, true)]
    [InlineData(Ease.OutElastic, true)]
    [InlineData(Ease.InBack, false)]
    public void Back_and_elastic_eases_overshoot(Ease ease, bool above)
    {
        // Starts at the opposite limit so that the first sample replaces it, whichever direction
        // is being searched.
        float extreme = above ? float.MinValue : float.MaxValue;
        for (float t = 0.01f; t < 1f; t += 0.01f)
            extreme = above ? MathF.Max(extreme, Easing.Evaluate(ease, t)) : MathF.Min(extreme, Easing.Evaluate(ease, t));
        // The margin of 0.01 keeps rounding near 0 or 1 from passing as an overshoot.
        Assert.True(above ? extreme > 1.01f : extreme < -0.01f);
    }
}

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. That matters because the
/// engine state reset below is static and shared by the whole process.
/// </summary>
[Collection("Engine")]
public class TweenTests
{
    readonly HeadlessHost host;
    /// <summary>
    /// Filled by the handler attached in the constructor, so a test can check what the engine
    /// logged while its frames ran.
    /// </summary>
    readonly List<(string Message, LogKind Kind)> log = new();

    public TweenTests()
    {
        // The reset comes first, so that the log handler and the host are set up on the fresh
        // engine and not on what an earlier test left.
        EngineReset.ResetAll();
        Log.ConsoleEnabled = false;
        Log.MessageReceived += (message, _, kind) => log.Add((message, kind));
        host = new HeadlessHost();
    }

    [Fact]
    public void Float_tween_runs_to_its_end_value_and_completes_once()
    {
        // Starts outside the range 0 to 10, so a setter that never ran cannot look like a tween at
        // its start.
        float value = -1f;
        int completed = 0;
        var tween = Tween.Float(0f, 10f, 1f, v => value = v).OnComplete(() => completed++);
        // Two steps of 0.25 s make half of the 1 s duration, hence 5 out of 10.
        host.RunFrames(2, 0.25f);
        Assert.Equal(5f, value, 4);
        Assert.True(tween.IsPlaying);
        host.RunFrames(2, 0.25f);
        // No precision is given: the last step must deliver the end value itself, not a sum that
        // comes close.
        Assert.Equal(10f, value);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
        // Further frames would raise the count again if the finished tween were still being
        // stepped.
        host.RunFrames(3, 0.25f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Ease_shapes_the_progress()
    {
        float value = 0f;
        Tween.Float(0f, 1f, 1f, v => value = v).SetEase(Ease.InQuad);
        host.RunFrames(2, 0.25f);
        // Half the time has passed, and InQuad squares it: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, value, 4);
    }

    [Fact]
    public void Delay_holds_the_target_untouched_and_transform_tweens_start_from_where_the_object_is_then()
    {
        var o = new SceneObject("o");
        var tween = Tween.LocalPosition(o.Transform, new Vector3(10, 0, 0), 1f).SetDelay(0.5f);
        // 0.25 s of the 0.5 s delay has gone. A waiting tween counts as active but not as playing.
        host.RunFrames(1, 0.25f);
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);
        o.Transform.LocalPosition = new Vector3(2, 0, 0); // moved during the delay
        // This frame uses up the delay exactly, with nothing left over for the tween, so the
        // object stays where it was put.
        host.RunFrames(1, 0.25f);
        Assert.Equal(new Vector3(2, 0, 0), o.Transform.LocalPosition);
        host.RunFrames(2, 0.25f);
        // Half way from 2 to 10 is 6. A start taken when the tween was created would be 0 and give
        // 5 instead.
        Assert.Equal(6f, o.Transform.LocalPosition.X, 4);
        host.RunFrames(2, 0.25f);
        Assert.Equal(10f, o.Transform.LocalPosition.X);
    }

    [Fact]
    public void Delay_remainder_counts_towards_the_tween()
    {
        float value = 0f;
        Tween.Float(0f, 1f, 1f, v => value = v).SetDelay(0.125f);
        // The step of 0.25 s is longer than the delay of 0.125 s. The other 0.125 s must go into
        // the tween and not be lost.
        host.RunFrames(1, 0.25f);
        Assert.Equal(0.125f, value, 4);
    }

    [Theory]
    [InlineData(LoopType.Restart, 1.25f, 0.25f, 1f)]
    [InlineData(LoopType.Yoyo, 1.25f, 0.75f, 0f)]
    public void Loops_restart_or_alternate_and_end_on_the_last_plays_end(LoopType type, float at, float expectedMid, float expectedEnd)
    {
        float value = -1f;
        int completed = 0;
        Tween.Float(0f, 1f, 1f, v => value = v).SetLoops(2, type).OnComplete(() => completed++);
        // 1.25 s is five frames, a quarter into the second play. Restart goes up again and reads
        // 0.25, while Yoyo is on its way back from 1 and reads 0.75.
        host.RunFrames((int)(at / 0.25f), 0.25f);
        Assert.Equal(expectedMid, value, 4);
        Assert.Equal(0, completed);
        // Four more frames reach 2.25 s, past the 2 s that both plays take. The second Yoyo play
        // runs backwards, so it ends on 0.
        host.RunFrames(4, 0.25f);
        Assert.Equal(expectedEnd, value);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Endless_loops_never_complete()
    {
        float value = 0f;
        bool completed = false;
        // A loop count of -1 means the tween repeats without end.
        var tween = Tween.Float(0f, 1f, 0.5f, v => value = v).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);
        host.RunFrames(41, 0.25f); // 10.25 s: half way through the 21st play
        // The middle of a play is 0.5 in either direction, so the result does not depend on
        // whether the 21st play runs forwards or back.
        Assert.Equal(0.5f, value, 4);
        Assert.True(tween.IsActive);
        Assert.False(completed);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_kill_with_completion_jumps_to_the_end()
    {
        float a = 0f, b = 0f;
        int completedA = 0, completedB = 0;
        var ta = Tween.Float(0f, 1f, 1f, v => a = v).OnComplete(() => completedA++);
        var tb = Tween.Float(0f, 1f, 1f, v => b = v).OnComplete(() => completedB++);
        host.RunFrames(1, 0.25f);
        // Both tweens stand at 0.25 here. The plain kill leaves the value and skips the callback.
        // The completing one sets the end value and calls back at once, before another frame runs.
        ta.Kill();
        tb.Kill(complete: true);
        Assert.Equal(0.25f, a, 4);
        Assert.Equal(1f, b);
        Assert.Equal(0, completedA);
        Assert.Equal(1, completedB);
        tb.Kill(complete: true); // already over: nothing more
        host.RunFrames(2, 0.25f);
        Assert.Equal(0.25f, a, 4);
        Assert.Equal(1, completedB);
        Assert.False(ta.IsActive || tb.IsActive);
    }

    [Fact]
    public void KillAll_stops_every_tween_without_completion()
    {
        int completed = 0;
        float value = 0f;
        var t1 = Tween.Float(0f, 1f, 1f, v => value = v).OnComplete(() => completed++);
        var t2 = Tween.Int(0, 5, 1f, _ => { }).OnComplete(() => completed++);
        // Called before any frame has run. The eight frames that follow cover 2 s, twice the
        // duration, so a surviving tween would have completed.
        Tween.KillAll();
        host.RunFrames(8, 0.25f);
        Assert.Equal(0f, value);
        Assert.Equal(0, completed);
        Assert.False(t1.IsActive || t2.IsActive);
    }

    [Fact]
    public void Unscaled_tween_keeps_running_at_time_scale_zero_while_a_scaled_one_waits()
    {
        float scaled = 0f, unscaled = 0f;
        Tween.Float(0f, 1f, 1f, v => scaled = v);
        Tween.Float(0f, 1f, 1f, v => unscaled = v).SetUnscaled();
        // Set after both tweens exist, so the scale has to be applied as they are stepped and not
        // when they are created.
        Clock.Scale = 0f;
        host.RunFrames(2, 0.25f);
        Assert.Equal(0f, scaled);
        // The unscaled tween still received 2 * 0.25 s of its 1 s.
        Assert.Equal(0.5f, unscaled, 4);
    }

    [Fact]
    public void Tween_on_a_destroyed_object_stops_quietly()
    {
        var o = new SceneObject("o");
        bool completed = false;
        // A transform tween ends with its object without being told to. The float tween below
        // knows only its setter, so SetTarget has to tie it to the object.
        var tween = Tween.LocalScale(o.Transform, Vector3.Zero, 1f).OnComplete(() => completed = true);
        float tied = 0f;
        var tiedTween = Tween.Float(0f, 1f, 1f, v => tied = v).SetTarget(o);
        host.RunFrames(1, 0.25f);
        DestroyNow(o);
        host.RunFrames(4, 0.25f);
        Assert.False(tween.IsActive);
        Assert.False(tiedTween.IsActive);
        Assert.False(completed);
        // The value stays where the one frame before the destruction left it.
        Assert.Equal(0.25f, tied, 4);
        Assert.DoesNotContain(log, l => l.Kind is LogKind.Exception or LogKind.Error);
    }

    [Fact]
    public void Setter_that_throws_is_logged_once_and_the_tween_stops()
    {
        var tween = Tween.Float(0f, 1f, 1f, _ => throw new InvalidOperationException("bad setter"));
        // Three frames, so a tween that carried on after the throw would have logged three
        // exceptions.
        host.RunFrames(3, 0.25f);
        Assert.False(tween.IsActive);
        Assert.Single(log, l => l.Kind == LogKind.Exception);
    }

    [Fact]
    public void Position_anchored_position_colour_vector_and_int_tweens_reach_their_values()
    {
        var parent = new SceneObject("parent");
        // The offset parent makes world and local position differ, so a tween that wrote the local
        // position would show up in the checks below.
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        var child = new SceneObject("child", parent.Transform);
        var rect = new SceneObject("rect").AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(0, -50);
        var colour = Color.Black;
        var vector = Vector3.Zero;
        var ints = new List<int>();

        Tween.Position(child.Transform, new Vector3(0, 4, 0), 1f);
        Tween.AnchoredPosition(rect, new Vector2(0, 50), 1f);
        Tween.Color(Color.Black, Color.White, 1f, c => colour = c).SetEase(Ease.OutBack);
        Tween.Vector3(Vector3.Zero, Vector3.One, 1f, v => vector = v);
        Tween.Int(0, 3, 1f, ints.Add);

        host.RunFrames(2, 0.25f);
        // World position runs from (100, 0, 0) to (0, 4, 0), so its middle is (50, 2, 0). The
        // anchored position crosses from -50 to 50 and is at 0.
        Assert.Equal(new Vector3(50, 2, 0), child.Transform.Position);
        Assert.Equal(new Vector2(0, 0), rect.AnchoredPosition);
        Assert.Equal(new Vector3(0.5f), vector);
        host.RunFrames(1, 0.25f);
        Assert.InRange(colour.R, 0f, 1f); // OutBack overshoots, colours do not
        host.RunFrames(1, 0.25f);
        Assert.Equal(new Vector3(0, 4, 0), child.Transform.Position);
        Assert.Equal(Color.White, colour);
        // The repeated 2 shows that the setter is called on each step, even when the rounded value
        // has not changed.
        Assert.Equal([1, 2, 2, 3], ints); // 0.75, 1.5 (rounds up), 2.25, 3
    }

    [Fact]
    public void Completion_action_can_start_the_next_tween_which_begins_on_the_following_step()
    {
        float value = 0f;
        Tween.Float(0f, 1f, 0.5f, v => value = v)
            .OnComplete(() => Tween.Float(1f, 0f, 0.5f, v => value = v));
        // The first tween ends on the second frame and its callback creates the next one. The
        // value is still 1 afterwards, so the new tween got no time from that frame.
        host.RunFrames(2, 0.25f);
        Assert.Equal(1f, value);
        host.RunFrames(1, 0.25f);
        Assert.Equal(0.5f, value, 4);
    }

    [Fact]
    public void Tweens_advance_after_animators_so_a_tween_wins_on_a_shared_property()
    {
        var o = new SceneObject("o");
        var c = new AnimatorController();
        // The looping clip writes X = 0 on each frame, in competition with the tween started
        // below.
        c.AddState("Hold", new AnimationClip("hold") { Loop = true }.Bind("", AnimatedProperty.LocalPositionX, Curve.Linear(0, 0, 1, 0)));
        o.AddComponent<Animator>().Controller = c;
        Tween.LocalPosition(o.Transform, new Vector3(8, 0, 0), 1f);
        host.RunFrames(2, 0.25f);
        // Half way to 8 is 4. If the animator wrote last, X would read 0.
        Assert.Equal(4f, o.Transform.LocalPosition.X, 4);
    }

    /// <summary>
    /// Each name selects both the tween to start and the value to read, in the two switches of the
    /// test below. A new name needs a matching arm there, or it falls through to the anchored
    /// shake.
    /// </summary>
    public static TheoryData<string> SwingKinds() => new() { "PunchScale", "PunchPosition", "ShakePosition", "PunchAnchored", "ShakeAnchored" };

    [Theory]
    [MemberData(nameof(SwingKinds))]
    public void Punches_and_shakes_swing_away_within_their_amount_and_end_exactly_where_they_started(string kind)
    {
        var o = new SceneObject("o");
        // The starting values are neither zero nor the defaults, so returning to the start cannot
        // be confused with a reset.
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        o.Transform.LocalPosition = new Vector3(1, 2, 3);
        var rect = new SceneObject("rect").AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(10, 20);
        // Z is zero on purpose: an axis without an amount must not move at all.
        var amount = new Vector3(0.5f, 1f, 0f);
        Func<Vector3> read = kind switch
        {
            "PunchScale" => () => o.Transform.LocalScale,
            "PunchPosition" or "ShakePosition" => () => o.Transform.LocalPosition,
            _ => () => new Vector3(rect.AnchoredPosition, 0f),
        };
        var start = read();
        bool completed = false;
        var tween = (kind switch
        {
            "PunchScale" => Tween.PunchScale(o.Transform, amount, 1f),
            "PunchPosition" => Tween.PunchPosition(o.Transform, amount, 1f),
            "ShakePosition" => Tween.ShakePosition(o.Transform, amount, 1f),
            "PunchAnchored" => Tween.PunchAnchoredPosition(rect, new Vector2(amount.X, amount.Y), 1f),
            _ => Tween.ShakeAnchoredPosition(rect, new Vector2(amount.X, amount.Y), 1f),
        }).OnComplete(() => completed = true);

        float furthest = 0f;
        // With the default step of 1/60 s, 59 frames stop just short of the 1 s duration. Each
        // frame is checked, so a brief excursion past the amount is caught too.
        for (int frame = 0; frame < 59; frame++)
        {
            host.RunFrames(1);
            var offset = read() - start;
            furthest = MathF.Max(furthest, offset.Length());
            // The small tolerance covers the rounding from adding the offset to the start value
            // and subtracting it again.
            Assert.InRange(MathF.Abs(offset.X), 0f, amount.X + 1e-4f);
            Assert.InRange(MathF.Abs(offset.Y), 0f, amount.Y + 1e-4f);
            Assert.Equal(0f, offset.Z);
        }
        // Guards against a swing that keeps within its limits merely by standing still. The amount
        // is about 1.118 long, so the furthest offset must exceed about 0.335.
        Assert.True(furthest > amount.Length() * 0.3f, $"{kind} hardly moved: {furthest}");
        // Two more frames pass the 1 s mark. The comparison that follows is exact, so no trace of
        // the swing may remain.
        host.RunFrames(2);
        Assert.Equal(start, read());
        Assert.True(completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_punch_swings_out_first_dies_away_and_runs_on_real_time_when_asked()
    {
        var o = new SceneObject("o");
        Tween.PunchPosition(o.Transform, new Vector3(0, 1, 0), 1f, vibrato: 4).SetUnscaled();
        // With scaled time standing still, movement can only come from the real time that
        // SetUnscaled asks for.
        Clock.Scale = 0f;
        // A quarter of the first half-swing is the way out.
        host.RunFrames(1, 0.125f);
        float first = o.Transform.LocalPosition.Y;
        Assert.True(first > 0.5f);
        // Back past the start on the second half-swing, less far than the first.
        host.RunFrames(2, 0.125f);
        // Now 0.375 s in. A negative value lies on the other side of the start, and its smaller
        // size shows the swing dying away.
        float second = o.Transform.LocalPosition.Y;
        Assert.True(second < 0f && -second < first);
    }

    [Fact]
    public void Killing_a_punch_with_completion_puts_the_value_back()
    {
        var o = new SceneObject("o");
        var tween = Tween.PunchScale(o.Transform, new Vector3(0.3f), 1f);
        host.RunFrames(5);
        // Makes sure the punch has moved the scale; otherwise the check after the kill would prove
        // nothing.
        Assert.NotEqual(Vector3.One, o.Transform.LocalScale);
        // The end of a punch is the value it started from, so completing it restores the scale of
        // one.
        tween.Kill(complete: true);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
    }
}
