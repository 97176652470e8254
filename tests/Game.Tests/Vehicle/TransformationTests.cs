/*
 * Follows the car as it turns into boost vehicles and back, checking which vehicle is on it, which
 * profile is current, and what moves along: rider, animators, trail and flames. A transformation
 * is started through TransformVehicle, TransformVehicleToDefault or the game's StartBoost, and the
 * tests then wait for IsTransforming to turn false. The profile changes at once, but the old and
 * new vehicles share the car for a while before the old one goes back to its pool. Most checks
 * therefore depend on when they are made: during the change, at its end or after the way back.
 */
using Tinker;
using Events = GameEventBroadcaster.GameEvents;
using Motions = CarController.Motions;

namespace Game.Tests.Vehicles;

[Collection("Engine")]
public class TransformationTests
{
    [Fact]
    public void A_boost_turns_the_car_into_the_boost_vehicle_with_the_rider_on_its_seat_and_back()
    {
        var run = new CarRun();
        // Must exist before the transformation starts, so that it is listening when the Transform
        // event is sent.
        var heard = new HeardEvents();
        var kart = run.Profile("Vehicles/RocketKart");
        var car = run.Car.currentVehicle!;
        run.Car.TransformVehicle(kart);
        Assert.True(run.Car.IsTransforming);
        // CurrentProfile names the target from the first moment, while currentVehicle follows
        // later. Code that needs the finished vehicle has to look at IsTransforming as well.
        Assert.Same(kart, run.Car.CurrentProfile);

        // The overlay slows time to a tenth for its first 0.75 s of real time.
        run.Seconds(1.2f);
        // With that slowdown, 1.2 s of real time is about 0.075 + 0.45 = 0.525 s of game time:
        // late enough for the event and the second vehicle, too early for the change to be
        // complete.
        Assert.Contains(heard.Heard, h => h.Event == Events.Transform);
        Assert.NotNull(run.Car.transformVehicle);
        Assert.Equal(2, run.VehiclesOnTheCar().Count);

        run.Until(() => !run.Car.IsTransforming, 4f, "the transformation completes");
        Assert.True(car.isPooled, "the car went back to its pool");
        var only = Assert.Single(run.VehiclesOnTheCar());
        Assert.Same(kart.vehiclePrefab, only.PrefabRef);
        Assert.Same(only, run.Car.currentVehicle);
        Assert.Null(run.Car.transformVehicle);
        Assert.True(only.shadowProjectors[0]!.Owner.ActiveSelf);
        // The driver moved onto the kart's low seat.
        var hips = run.Car.currentCharacter!.Transform.Find("Pivot/Body")!;
        // The rider is the same object throughout and only its seat changes, so the same transform
        // is measured again once the car is back.
        Assert.Equal(LaneRacer.Models.BoostVehicleModel.SeatPosition(LaneRacer.Models.BoostVehicleKind.RocketKart), hips.LocalPosition);

        run.Car.TransformVehicleToDefault();
        run.Until(() => !run.Car.IsTransforming, 4f, "the car comes back");
        Assert.Same(run.Car.DefaultProfile!.vehiclePrefab, Assert.Single(run.VehiclesOnTheCar()).PrefabRef);
        Assert.Equal(LaneRacer.Models.CarModel.SeatPosition, hips.LocalPosition);
        run.AssertNoErrors();
    }

    /// <summary>
    /// The second start falls at three stages of the first: twice within the slowed opening 0.75 s
    /// and once well after it.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.6f)]
    [InlineData(1.6f)]
    public void A_transformation_started_while_one_runs_finishes_the_first_and_leaves_one_vehicle(float secondAfter)
    {
        var run = new CarRun();
        var kart = run.Profile("Vehicles/RocketKart");
        var truck = run.Profile("Vehicles/MonsterTruck");
        run.Car.TransformVehicle(kart);
        run.Seconds(secondAfter);
        run.Car.TransformVehicle(truck);
        // Checked with no frame in between: the call itself must finish the first transformation,
        // making the kart the current vehicle, before the second goes on.
        Assert.Single(run.VehiclesOnTheCar(), v => v.PrefabRef == kart.vehiclePrefab && v == run.Car.currentVehicle);

        run.Until(() => !run.Car.IsTransforming, 3f, "the second transformation completes");
        // Two more seconds give anything still pending from the first transformation time to show
        // up and spoil the result.
        run.Seconds(2f);
        var only = Assert.Single(run.VehiclesOnTheCar());
        Assert.Same(truck.vehiclePrefab, only.PrefabRef);
        Assert.Same(truck, run.Car.CurrentProfile);
        Assert.False(run.Car.IsTransforming);
        // Nothing half-built is left anywhere: every vehicle out of its pool is the one on the car.
        foreach (var v in Scenes.FindAll<Vehicle>(true))
            Assert.True(v.isPooled || v == only, v.Name + " was left behind");
        // The loop above searches the scenes and not just the car, so a vehicle that was taken
        // from its pool but never attached is found too.
        run.AssertNoErrors();
    }

    [Fact]
    public void Leaving_the_flying_jet_waits_for_the_landing_before_the_transformation_goes_on()
    {
        var run = new CarRun();
        var jet = run.Profile("Vehicles/Jet");
        run.Car.TransformVehicle(jet);
        run.Until(() => !run.Car.IsTransforming, 3f, "the car becomes the jet");
        // With the obstacles gone, nothing can hit the jet and end its flight before the test
        // does.
        run.Track.ClearObstacles(100000f);
        run.Seconds(2f);
        Assert.True(run.Car.IsFlying);
        Assert.True(run.Position.Y > jet.zone!.zoneHeight - 0.5f, "the jet flies at its zone's height");

        // The jet cannot jump: a swipe up does a trick instead.
        run.Press(Key.UpArrow);
        // The motion stays Driving during flight, so IsFlying, not the motion, tells whether the
        // jet is in the air.
        Assert.Equal(Motions.Driving, run.Car.currentMotion);
        Assert.Equal(0, run.VehicleAnimator.GetInteger(AnimNames.VARIANT));

        // A new listener starts with an empty list. The one Transform event from becoming the jet
        // would otherwise satisfy the checks below.
        var heard = new HeardEvents();
        run.Car.TransformVehicleToDefault();
        // Leaving the jet first makes it fall; the new vehicle and the Transform event are held
        // back until it is down.
        Assert.Equal(Motions.Falling, run.Car.currentMotion);
        run.Seconds(0.3f);
        Assert.DoesNotContain(heard.Heard, h => h.Event == Events.Transform);
        Assert.Null(run.Car.transformVehicle);

        run.Until(() => heard.Heard.Exists(h => h.Event == Events.Transform), 3f, "the transformation goes on");
        // CarY belongs to the recorded event, so it proves the height at the moment of the event
        // and not some frames later.
        Assert.Equal(0f, heard.Heard.Find(h => h.Event == Events.Transform).CarY, 2);
        run.Until(() => !run.Car.IsTransforming, 3f, "the car is back");
        Assert.False(run.Car.IsFlying);
        run.AssertNoErrors();
    }

    [Fact]
    public void The_jet_burns_the_booster_flames_of_the_characters_car_on_each_side()
    {
        var run = new CarRun();
        run.Car.TransformVehicle(run.Profile("Vehicles/Jet"));
        run.Until(() => !run.Car.IsTransforming, 3f, "the car becomes the jet");
        var jet = Assert.IsType<VehicleJet>(run.Car.currentVehicle);
        var own = CarManager.GetCarDataForCharacter(CharacterManager.CurrentCharacter)!;
        AssertFlames(jet, own);

        // Another character's car brings its own flames; the old ones go back to their pool.
        var other = DataManager.Characters.First(c => CarManager.GetCarDataForCharacter(c)!.boostParticleLeftPoolable != own.boostParticleLeftPoolable);
        // Kept because ConfigureForCharacter replaces jet.boostLeft, and the old flame must still
        // be checked for its return to the pool.
        var oldLeft = jet.boostLeft!;
        jet.ConfigureForCharacter(other, false);
        AssertFlames(jet, CarManager.GetCarDataForCharacter(other)!);
        Assert.True(oldLeft.isPooled);

        // Pooling the jet must also let go of its flames, or a reused jet would still refer to
        // them.
        jet.Pool();
        Assert.Null(jet.boostLeft);
        Assert.Null(jet.boostRight);
    }

    /// <summary>
    /// Each flame must be made from the car's template for its own side and hang on the mount of
    /// that side, which catches left and right being swapped.
    /// </summary>
    static void AssertFlames(VehicleJet jet, CarData car)
    {
        foreach (var (flame, template, mount) in new[] { (jet.boostLeft, car.boostParticleLeftPoolable, jet.boostParentLeft), (jet.boostRight, car.boostParticleRightPoolable, jet.boostParentRight) })
        {
            // A missing template is ruled out first, since two nulls would count as the same in
            // the next check.
            Assert.NotNull(template);
            Assert.Same(template, flame!.PrefabRef);
            Assert.Same(mount, flame.Transform.Parent);
            Assert.True(flame.GetComponent<ParticleSystem>()!.IsPlaying);
        }
    }

    /// <summary>
    /// The rows show both the rule and its fallback. Otto has his own controller for the car but
    /// gets the jet's Character_Jet; Juno has her own for the jet but gets the truck's
    /// Character_MonsterTruck.
    /// </summary>
    [Theory]
    [InlineData("mila", "Vehicles/Car", "Character")]
    [InlineData("otto", "Vehicles/Car", "Character_Groove")]
    [InlineData("otto", "Vehicles/Jet", "Character_Jet")]
    [InlineData("juno", "Vehicles/Jet", "Character_Superhero")]
    [InlineData("juno", "Vehicles/MonsterTruck", "Character_MonsterTruck")]
    public void A_characters_own_controller_for_a_vehicle_wins_over_the_vehicles(string character, string profile, string controller)
    {
        var run = new CarRun();
        var info = DataManager.Characters.First(c => c.characterName == character);
        Assert.Equal(controller, VehicleAnimations.CharacterFor(run.Profile(profile), info).Name);
        run.AssertNoErrors();
    }

    [Fact]
    public void In_a_boost_the_vehicle_and_the_rider_move_with_the_boost_vehicles_controllers_and_back_in_the_car_with_the_cars()
    {
        var run = new CarRun();
        var rider = run.Car.currentCharacter!.GetComponent<Animator>()!;
        var plain = run.Car.DefaultProfile!.GetCharacterAnimator();
        // The default profile may bring no character controller, in which case the rider uses the
        // common VehicleAnimations.Character. The same expression is checked again after the
        // boost.
        Assert.Same(plain ?? VehicleAnimations.Character, rider.Controller);

        run.Car.TransformVehicle(run.Profile("Vehicles/MonsterTruck"));
        run.Until(() => !run.Car.IsTransforming, 4f, "the car becomes the truck");
        Assert.Equal("Character_MonsterTruck", rider.Controller!.Name);
        Assert.Equal("Vehicle_MonsterTruck", run.VehicleAnimator.Controller!.Name);
        // The truck's own driving loop plays.
        run.Seconds(0.5f);
        Assert.Equal(VehicleAnimations.DriveState, run.VehicleAnimator.CurrentStateName);

        run.Car.TransformVehicleToDefault();
        run.Until(() => !run.Car.IsTransforming, 4f, "the car comes back");
        Assert.Same(plain ?? VehicleAnimations.Character, rider.Controller);
        Assert.Equal("Vehicle", run.VehicleAnimator.Controller!.Name);
        run.AssertNoErrors();
    }

    [Fact]
    public void The_chosen_trail_rides_on_the_boost_vehicle_and_is_back_on_the_car_after_the_boost()
    {
        var run = new CarRun();
        // A trail without a prefab would leave nothing to attach, so the first one that has a
        // prefab is used.
        var trail = DataManager.Trails.First(t => t.trailPrefab != null);
        CharacterManager.CurrentCharacter!.saveDetails!.currentTrailName.Value = trail.ItemName;
        run.Car.currentVehicle!.ConfigureForCharacter(true);

        run.Game.StartBoost(run.Profile("Vehicles/RocketKart"));
        run.Until(() => !run.Car.IsTransforming, 4f, "the car becomes the kart");
        AssertTrailPlays(run.Car.currentVehicle, trail);

        run.Game.CompleteBoost();
        // IsTransforming may still be false just after CompleteBoost. Waiting for IsTransformed to
        // clear as well keeps the wait from ending before the way back has begun.
        run.Until(() => !run.Car.IsTransforming && !run.Car.IsTransformed, 4f, "the car comes back");
        AssertTrailPlays(run.Car.currentVehicle, trail);
        run.AssertNoErrors();
    }

    /// <summary>
    /// Compares the prefab the trail was made from, as the trail on each vehicle may be a different
    /// instance.
    /// </summary>
    static void AssertTrailPlays(Vehicle? vehicle, Trail trail)
    {
        var attached = CarCustomiser.AttachedTrail(Assert.IsAssignableFrom<VehicleCar>(vehicle));
        Assert.NotNull(attached);
        Assert.Same(trail.trailPrefab, attached.PrefabRef);
        Assert.True(attached.IsPlaying);
    }

    [Fact]
    public void Every_boost_vehicle_turns_back_into_the_car_on_its_own()
    {
        var run = new CarRun();
        Assert.NotEmpty(run.Game.vehicleProfiles);
        // One run is used for all profiles in turn, so each boost has to leave the car fit for the
        // next one.
        foreach (var profile in run.Game.vehicleProfiles)
        {
            run.Game.StartBoost(profile!);
            // Holds as soon as StartBoost returns, so the wait below cannot end before the boost
            // has begun.
            Assert.True(run.Car.IsTransformed);
            // The boost stretch, the gap after it and both transformations.
            float limit = profile!.zone!.zoneTime + 2f * SegmentManager.BOOST_GAP_SECONDS + 6f;
            run.Until(() => !run.Car.IsTransformed && !run.Car.IsTransforming, limit, profile.Name + " ends");
            Assert.False(run.Car.Crashed);
            Assert.Equal(SegmentManager.SegmentTypes.Regular, run.Track.CurrentSegmentType);
            // Clears the way again, because regular track may bring obstacles that would cut the
            // next boost short.
            run.Track.ClearObstacles(100000f);
        }
        run.AssertNoErrors();
    }
}
