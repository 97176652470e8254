/*
 * Checks the shared coroutine runner and its real-time wait. One test destroys the instance to see
 * a new one made on the next access; the other runs a routine with the clock's scale at zero.
 */
using System.Collections;
using LaneRacer.Testing;
using Tinker;

namespace Game.Tests.Utilities;

[Collection("Engine")]
public class CoroutineHelperTests
{
    public CoroutineHelperTests() => GameReset.ResetAll();

    [Fact]
    public void Instance_is_one_persistent_object_made_on_first_use()
    {
        var helper = CoroutineHelper.Instance;
        Assert.Same(helper, CoroutineHelper.Instance);
        Assert.Equal("CoroutineHelper", helper.Owner.Name);
        Assert.True(helper.Owner.IsPersistent);

        World.DestroyNow(helper.Owner);
        var next = CoroutineHelper.Instance;
        Assert.NotSame(helper, next);
        Assert.True(World.Live(next));
    }

    [Fact]
    public void Real_time_waits_run_on_while_game_time_is_frozen()
    {
        var host = new HeadlessHost();
        bool done = false;
        IEnumerator Body()
        {
            yield return CoroutineHelper.WaitForRealSeconds(0.5f);
            done = true;
        }
        Clock.Scale = 0f;
        CoroutineHelper.Instance.StartRoutine(Body());

        // Twenty frames of 1/60 second are about 0.33 seconds, short of the half second; the next
        // twelve bring it to about 0.53.
        host.RunFrames(20, 1f / 60f);
        Assert.False(done);
        host.RunFrames(12, 1f / 60f);
        Assert.True(done);
        Assert.Equal(0d, Clock.Time);
    }
}
