/*
 * Checks which stunts the car is credited with and when the same obstacles crash it. Each test
 * starts a CarRun, places obstacles or lays a track layout ahead, and lets a Conveyor carry them
 * toward the car while keys make it jump, slide or swerve. CarRun collects what
 * CarControllerCollider.challengeProgress reports in Challenges, and the tests compare that list
 * with the score and crash state. The car stays near z = 0, so an item's z tells how far ahead or
 * behind it is.
 */
using System.Numerics;
using LaneRacer.Models;
using LaneRacer.Templates;
using Tinker;
using Motions = CarController.Motions;

namespace Game.Tests.Vehicles;

[Collection("Engine")]
public class ChallengeTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Sliding_under_high_barriers_counts_each_barrier_once(int barriers)
    {
        var run = new CarRun();
        // Two barriers stand at z = 4 and z = 8, and the single key press has to carry the car
        // under both.
        for (int i = 0; i < barriers; i++) run.Place(TrackTemplates.HighBarrier, 0f, 4f + 4f * i);
        run.Press(Key.DownArrow);
        Assert.Equal(Motions.Sliding, run.Car.currentMotion);
        run.Seconds(0.9f);
        Assert.False(run.Car.Crashed);
        Assert.Equal(barriers, run.Challenges.Count(c => c.Mission == CarControllerCollider.DuckUnderObstacles));
        run.Seconds(1f);
        // Counts all missions after another second, so a late second credit for a barrier or a
        // credit for anything else fails.
        Assert.Equal(barriers, run.Challenges.Count);
        run.AssertNoErrors();
    }

    [Fact]
    public void Driving_under_a_high_barrier_without_sliding_counts_nothing_and_crashes()
    {
        var run = new CarRun();
        run.Place(TrackTemplates.HighBarrier, 0f, 4f);
        run.Until(() => run.Car.Crashed, 1f, "the car drives into the bar");
        Assert.Empty(run.Challenges);
    }

    /// <summary>
    /// Both rows use the same box, one unit high, and differ only in name and tag, so the tag
    /// decides whether the jump earns anything.
    /// </summary>
    [Theory]
    [InlineData("Scooter", 1, 50)]
    [InlineData("Van", 0, 0)]
    public void Jumping_over_a_scooter_counts_once_and_gives_fifty_points_and_over_a_van_nothing(string tag, int counted, int points)
    {
        var run = new CarRun();
        run.Box(tag, 0, new Vector3(0f, 0.5f, 5f), new Vector3(1.2f, 1f, 1.6f), tag);
        run.Press(Key.UpArrow);
        run.Until(() => !run.Car.IsMidAir, 2f, "the jump lands");
        // Gives a late credit or a second one time to show before the count is read.
        run.Seconds(0.5f);
        Assert.False(run.Car.Crashed);
        Assert.Equal(counted, run.Challenges.Count);
        if (counted > 0) Assert.Equal((CarControllerCollider.JumpOverScooters, 1), run.Challenges[0]);
        Assert.Equal(points, run.Game.score.Value);
    }

    [Fact]
    public void Driving_over_a_van_on_raised_ground_counts_it_once()
    {
        var run = new CarRun();
        // A raised deck under the car, and a van below it passing underneath.
        run.Box("Deck", LayerNames.PLATFORM, new Vector3(0f, 0.6f, 0f), new Vector3(2.4f, 1.2f, 30f), moving: false);
        var p = run.Position;
        // The deck is 1.2 high and centred at 0.6, so its top is at 1.2; the car is set on it
        // because nothing here drives it up.
        run.Car.Transform.Position = new Vector3(p.X, 1.2f, p.Z);
        // A few frames let the car find the deck beneath it before the next line relies on that.
        run.Frames(5);
        Assert.True(run.Car.IsOnRaisedGround);
        // The van is 0.8 high and passes below the deck's top at 1.2, so the car goes over it
        // without touching it.
        run.Box("Van", 0, new Vector3(0f, 0.4f, 6f), new Vector3(1.6f, 0.8f, 3f), "Van");
        run.Seconds(1.5f);
        Assert.Equal([(CarControllerCollider.DriveOverVans, 1)], run.Challenges);
        Assert.Equal(0, run.Game.score.Value);
    }

    // ---- on the track's own layouts ----

    [Fact]
    public void Driving_up_the_ramp_onto_the_bus_counts_the_bus_once_and_the_car_drops_off_its_back()
    {
        var run = new CarRun();
        // The lane change comes before the layout is laid, which leaves the car the six units of
        // road to get across.
        run.Press(Key.LeftArrow);
        var segment = run.Lay("Track/Segments/Medium_BusRide", 6f);
        var bus = CarRun.Item(segment, TrackItemTemplates.Bus);
        float highest = 0f;
        // The condition also records the greatest height as it is polled, because the car is back
        // on the road by the time the assertions run.
        run.Until(() =>
        {
            highest = MathF.Max(highest, run.Position.Y);
            // The position is the middle of the bus, so a full length behind zero puts its rear
            // end half a length past the car.
            return bus.Transform.Position.Z < -TrafficModel.BusLength;
        }, 8f, "the bus passes under the car");
        run.Seconds(0.5f);

        Assert.False(run.Car.Crashed);
        Assert.Equal(TrafficModel.BusHeight, highest, 1);
        // Back at road height, so the car has come down from the roof and is not left floating.
        Assert.Equal(0f, run.Position.Y, 2);
        Assert.Equal([(CarControllerCollider.DriveOverBuses, 1)], run.Challenges);
        Assert.True(run.Game.studsCollected.Value >= 3, "the studs on the roof");
        run.AssertNoErrors();
    }

    [Fact]
    public void Driving_up_the_ramp_onto_the_van_counts_the_van_once()
    {
        var run = new CarRun();
        var segment = run.Lay("Track/Segments/Medium_VanHop", 6f);
        var van = CarRun.Item(segment, TrackItemTemplates.Van);
        run.Until(() => van.Transform.Position.Z < -TrafficModel.VanLength, 8f, "the van passes under the car");
        Assert.False(run.Car.Crashed);
        Assert.Equal([(CarControllerCollider.DriveOverVans, 1)], run.Challenges);
    }

    [Fact]
    public void Jumping_the_parked_scooter_counts_it_once_and_gives_fifty_points()
    {
        var run = new CarRun();
        var segment = run.Lay("Track/Segments/Easy_ScooterHop", 6f);
        var scooter = CarRun.Item(segment, TrackItemTemplates.Scooter);
        // Jumping is held back until the scooter is within four units, so that it passes while the
        // car is in the air.
        run.Until(() => scooter.Transform.Position.Z < 4f, 4f, "the scooter comes near");
        run.Press(Key.UpArrow);
        run.Until(() => scooter.Transform.Position.Z < -4f, 2f, "the scooter passes under the car");
        run.Until(() => !run.Car.IsMidAir, 2f, "the jump lands");

        Assert.False(run.Car.Crashed);
        Assert.Equal([(CarControllerCollider.JumpOverScooters, 1)], run.Challenges);
        Assert.True(run.Game.score.Value >= CarControllerCollider.ScooterJumpPoints);
    }

    /// <summary>
    /// The four rows meet the same bus in different ways: straight on, with a jump too late, with a
    /// jump in time, and from the next lane. Only the landing on the roof is credited as driving
    /// over it.
    /// </summary>
    [Theory]
    [InlineData("head-on", true, 0)]
    [InlineData("jump short", true, 0)]
    [InlineData("jump onto it", false, 1)]
    [InlineData("side", false, 0)]
    public void The_bus_crashes_a_car_that_meets_its_front_carries_one_that_jumps_onto_its_roof_and_bumps_one_that_swerves_into_its_side(
        string how, bool crashes, int droveOver)
    {
        var run = new CarRun();
        // For the side case the bus runs in the right lane, beside the car; otherwise it comes
        // down the middle one.
        var bus = run.Place(TrackItemTemplates.Bus, how == "side" ? CarController.LaneX(CarController.Lanes.Right) : 0f, 14f);
        // Negative means no crash has been recorded yet, so the height is taken once, at the first
        // crashed poll.
        float heightAtCrash = -1f;
        if (how.StartsWith("jump", StringComparison.Ordinal))
        {
            // Up too late, the car is still below the roof as the bus's upper front reaches it; in time, it lands on top.
            float ahead = how == "jump short" ? 3.5f : 5f;
            // Half the length is the distance from the middle of the bus to its front, so the jump
            // starts when that front is 3.5 or 5 units away.
            run.Until(() => bus.Transform.Position.Z < TrafficModel.BusLength * 0.5f + ahead, 2f, "the bus comes near");
            run.Press(Key.UpArrow);
        }
        if (how == "side")
        {
            // Waiting until the middle of the bus is level makes the swerve meet its side and not
            // its front.
            run.Until(() => bus.Transform.Position.Z < 0f, 2f, "the bus draws level");
            run.Press(Key.RightArrow);
            run.Seconds(0.5f);
            // The swerve aimed at the right lane, so a target of Middle shows that the car was
            // sent back.
            Assert.Equal(CarController.Lanes.Middle, run.Car.targetLane);
        }
        // Ends on either outcome, so one wait serves the rows that crash and those that do not.
        run.Until(() =>
        {
            if (run.Car.Crashed && heightAtCrash < 0f) heightAtCrash = run.Position.Y;
            return run.Car.Crashed || bus.Transform.Position.Z < -TrafficModel.BusLength;
        }, 3f, "the bus goes by or the car crashes");
        Assert.Equal(crashes, run.Car.Crashed);
        // Short of the roof, the car is above the bumper: it met the bus's upper front.
        if (how == "jump short") Assert.True(heightAtCrash > 1.7f, "crashed at height " + heightAtCrash);
        Assert.Equal(droveOver, run.Challenges.Count(c => c.Mission == CarControllerCollider.DriveOverBuses));
    }
}
