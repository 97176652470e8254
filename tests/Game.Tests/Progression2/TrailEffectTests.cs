/*
 * Checks that TrailMovement swings an object from x = 1 by its offset of 2 to x = 3 and back, and
 * that switching it off mid-swing puts it back at rest.
 */
using System.Numerics;
using LaneRacer.Testing;
using Tinker;

namespace Game.Tests.Progression2;

[Collection("Engine")]
public class TrailEffectTests
{
    [Fact]
    public void A_trail_part_swings_out_and_back_each_loop_and_a_cut_short_swing_never_shifts_the_next()
    {
        GameReset.ResetAll();
        var host = new HeadlessHost();
        var o = SceneObject.Create("Swing", null, new Vector3(1f, 0f, 0f));
        // Kept inactive until the fields are set, so the movement starts with these values.
        o.SetActive(false);
        var movement = o.AddComponent<TrailMovement>();
        movement.offsetPos = new Vector3(2f, 0f, 0f);
        movement.moveTime = 0.5f;
        movement.repeatTime = 0.25f;
        int loops = 0;
        movement.onFirstMovement += () => loops++;
        o.SetActive(true);

        host.RunSeconds(0.5f);
        Assert.Equal(3f, o.Transform.LocalPosition.X, 2);
        host.RunSeconds(0.25f);
        Assert.InRange(o.Transform.LocalPosition.X, 1.5f, 2.5f);
        // The way back takes 0.5 s and ends at 1.0 s. At 1.05 s the object rests before the next
        // loop.
        host.RunSeconds(0.3f);
        Assert.Equal(1f, o.Transform.LocalPosition.X, 2);
        Assert.Equal(1, loops);

        // Pooled mid-swing: back at rest, and the next loop starts from there.
        host.RunSeconds(0.5f);
        o.SetActive(false);
        Assert.Equal(new Vector3(1f, 0f, 0f), o.Transform.LocalPosition);
        o.SetActive(true);
        host.RunSeconds(0.5f);
        Assert.Equal(3f, o.Transform.LocalPosition.X, 2);
    }
}
