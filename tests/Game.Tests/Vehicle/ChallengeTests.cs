using System.Numerics;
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
        for (int i = 0; i < barriers; i++) run.Place(TrackTemplates.HighBarrier, 0f, 4f + 4f * i);
        run.Press(Key.DownArrow);
        Assert.Equal(Motions.Sliding, run.Car.currentMotion);
        run.Seconds(0.9f);
        Assert.False(run.Car.Crashed);
        Assert.Equal(barriers, run.Challenges.Count(c => c.Mission == CarControllerCollider.DuckUnderObstacles));
        run.Seconds(1f);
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

    [Theory]
    [InlineData("Scooter", 1, 50)]
    [InlineData("Van", 0, 0)]
    public void Jumping_over_a_scooter_counts_once_and_gives_fifty_points_and_over_a_van_nothing(string tag, int counted, int points)
    {
        var run = new CarRun();
        run.Box(tag, 0, new Vector3(0f, 0.5f, 5f), new Vector3(1.2f, 1f, 1.6f), tag);
        run.Press(Key.UpArrow);
        run.Until(() => !run.Car.IsMidAir, 2f, "the jump lands");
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
        run.Car.Transform.Position = new Vector3(p.X, 1.2f, p.Z);
        run.Frames(5);
        Assert.True(run.Car.IsOnRaisedGround);
        run.Box("Van", 0, new Vector3(0f, 0.4f, 6f), new Vector3(1.6f, 0.8f, 3f), "Van");
        run.Seconds(1.5f);
        Assert.Equal([(CarControllerCollider.DriveOverVans, 1)], run.Challenges);
        Assert.Equal(0, run.Game.score.Value);
    }
}
