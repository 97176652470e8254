/*
 * Checks the animator that swings the road from side to side and publishes the bend as a global
 * shader vector. Most tests call Advance with a chosen time and track speed, then compare the
 * offset and its direction with hand-worked values. The last one plays a full run, where the game
 * drives the animator itself.
 */
using Game.Tests.Device;
using Game.Tests.Race;
using Tinker;
using Events = GameEventBroadcaster.GameEvents;

namespace Game.Tests.Effects;

[Collection("Engine")]
public class WorldBendTests : FreshEngineTest
{
    static float SidewaysBend => ShaderGlobals.GetVector(WorldDistortionAnimator.OFFSET_NAME).X;

    /// <summary>
    /// One frame is run so the component has started before a test drives it; the exact values
    /// expected afterwards rely on the offset still being 0.
    /// </summary>
    WorldDistortionAnimator Animator()
    {
        var bend = new SceneObject("World Distortion").AddComponent<WorldDistortionAnimator>();
        Host.RunFrame(1f / 60f);
        return bend;
    }

    /// <summary>
    /// At speed 16 the offset moves 10 units a second, and it scales linearly with speed: 12 / 16 *
    /// 10 = 7.5.
    /// </summary>
    [Theory]
    [InlineData(16f, 1f, 10f)]
    [InlineData(16f, 0.5f, 5f)]
    [InlineData(12f, 1f, 7.5f)]
    [InlineData(0f, 1f, 0f)]
    public void The_swing_grows_with_the_track_speed(float speed, float seconds, float expected)
    {
        var bend = Animator();
        for (int i = 0; i < 10; i++) bend.Advance(seconds / 10f, speed);
        Assert.Equal(expected, bend.xoffset, 3);
        Assert.Equal(expected * WorldDistortionAnimator.BEND_PER_UNIT, SidewaysBend, 6);
    }

    [Fact]
    public void The_swing_turns_back_once_past_either_side()
    {
        var bend = Animator();
        // 1.3 s at 10 a second gives 13. The offset is not clamped; only the direction flips. Then
        // 2.6 s back gives 13 - 26 = -13, and it flips again.
        bend.Advance(1.3f, 16f);
        Assert.Equal(13f, bend.xoffset, 3);
        Assert.Equal(-10f, bend.delta);
        bend.Advance(2.6f, 16f);
        Assert.Equal(-13f, bend.xoffset, 3);
        Assert.Equal(10f, bend.delta);
        bend.Advance(0.1f, 16f);
        Assert.Equal(-12f, bend.xoffset, 3);
    }

    [Fact]
    public void Character_selection_straightens_the_road()
    {
        var bend = Animator();
        bend.Advance(1f, 16f);
        GameEventBroadcaster.BroadcastEvent(Events.StartCharacterSelect);
        Assert.Equal(0f, bend.xoffset);
        Assert.Equal(0f, SidewaysBend);
    }

    [Fact]
    public void A_destroyed_animator_stops_listening()
    {
        var bend = Animator();
        bend.Advance(1f, 16f);
        World.DestroyNow(bend.Owner);
        GameEventBroadcaster.BroadcastEvent(Events.StartCharacterSelect);
        // The event would have set the bend to 0, so the last published value remaining shows that
        // the handler is gone.
        Assert.Equal(10f * WorldDistortionAnimator.BEND_PER_UNIT, SidewaysBend, 6);
    }

    [Fact]
    public void In_a_run_the_road_bends_from_side_to_side_and_holds_still_off_the_road()
    {
        var run = new MainRun(tutorialDone: true);
        var bend = Scenes.FindFirst<WorldDistortionAnimator>()!;
        Assert.NotNull(bend);
        float low = 0f, high = 0f;
        for (int i = 0; i < 60 * 12; i++)
        {
            run.Host.RunFrame(1f / 60f);
            low = MathF.Min(low, bend.xoffset);
            high = MathF.Max(high, bend.xoffset);
            Assert.Equal(bend.xoffset * WorldDistortionAnimator.BEND_PER_UNIT, SidewaysBend, 7);
        }
        // The swing turns once it is past 12, and at speed 16 a frame moves it about 0.17, so the
        // peaks overshoot only slightly.
        Assert.InRange(high, 12f, 12.5f);
        Assert.InRange(low, -12.5f, -12f);
        // Bent this far, the road's end some 100 units ahead sits lanes away from straight.
        Assert.InRange(MathF.Abs(12f * WorldDistortionAnimator.BEND_PER_UNIT) * 100f * 100f, 10f, 30f);

        // Frames go on running while the game is paused, so the offset holds because of the game
        // state and not for lack of updates.
        run.Game.gameState = GameManager.GameStates.Paused;
        float held = bend.xoffset;
        run.Host.RunFrames(30);
        Assert.Equal(held, bend.xoffset);
    }
}
