/*
 * Drives the car through trigger volumes and checks what each one sets off, how often, and when it
 * is armed again. Most volumes are laid ahead on the track, and the test then waits until they
 * have fired or have passed behind the car. The triggered flag marks a volume as spent; coming
 * back from the pool clears it, and a tutorial prompt also clears it when the car leaves. Calls
 * meant for the tutorial and the missions end up in the run's RecordingTargets, so their number
 * and order can be compared.
 */
using System.Numerics;
using LaneRacer.Templates;
using Tinker;

namespace Game.Tests.TrackItems;

/// <summary>A volume that counts what enters it and how often it fires.</summary>
public sealed class CountingVolume : Trigger
{
    /// <summary>
    /// Entered counts each collider that comes in, Fired only the entries the base class lets
    /// through; the difference shows what was filtered out.
    /// </summary>
    public int Entered, Fired;

    protected override void OnTriggerEnter(Collider other)
    {
        // Counted before the base call, so entries that the base class ignores are included.
        Entered++;
        base.OnTriggerEnter(other);
    }

    public override void OnTriggered()
    {
        base.OnTriggered();
        Fired++;
    }
}

/// <summary>
/// Keeps these tests from running beside the other "Engine" classes, since ItemRun replaces the
/// static TriggerTargets.Current.
/// </summary>
[Collection("Engine")]
public class TriggerTests
{
    /// <summary>A pooled volume template across the road, three units deep.</summary>
    static string Volume<T>(string name, Action<T>? setup = null, float width = 8f, float x = 0f) where T : Component, new()
    {
        // The name becomes the registry path, so each test uses one of its own. The returned path
        // is what a layout needs to find the template.
        string path = "Test/" + name;
        TemplateRegistry.Register(path, root =>
        {
            root.AddComponent<Poolable>();
            var box = root.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            // With the centre 1.5 up, the box stands on the road from 0 to 3; the default width of
            // 8 covers x from -4 to 4.
            box.Size = new Vector3(width, 3f, 3f);
            box.Center = new Vector3(x, 1.5f, 0f);
            var volume = root.AddComponent<T>();
            setup?.Invoke(volume);
        });
        return path;
    }

    /// <summary>
    /// At z -5 a box three units deep reaches no nearer than -3.5, so the car, near z 0, has left
    /// it and its exit has been handled.
    /// </summary>
    static bool Passed(Component volume) => volume.Transform.Position.Z < -5f;

    [Fact]
    public void A_volume_fires_once_for_the_car_however_often_it_enters_and_again_after_its_segment_comes_back_from_the_pool()
    {
        var run = new ItemRun();
        var layout = ItemRun.Layout(5f, (Volume<CountingVolume>("Counting"), new Vector3(0f, 0f, 2f)));
        var segment = run.Lay(layout, 10f);
        var volume = segment.items[0].GetComponent<CountingVolume>()!;
        run.Until(() => volume.Fired == 1, 3f, "the car sets the volume off");
        // Sliding swaps the car's shape inside the volume: it leaves and enters again.
        run.Car.carCollider!.SetSliding(true);
        run.Host.RunFrames(2);
        run.Car.carCollider.SetSliding(false);
        run.Host.RunFrames(2);
        // A second firing could only be ruled out if the car really entered again, so the entries
        // are checked before the count of firings.
        Assert.True(volume.Entered >= 4, "magnet, car, and the car's shapes again");
        Assert.Equal(1, volume.Fired);
        Assert.True(volume.triggered);

        run.UntilRecycled(segment);
        var again = run.Lay(layout, 10f).items[0].GetComponent<CountingVolume>()!;
        // The pool returns the same object, so the volume variable can go on being used for the
        // second trip, with Fired carrying on from 1.
        Assert.Same(volume, again);
        Assert.False(again.triggered);
        run.Until(() => volume.Fired == 2, 3f, "laid again, it fires again");
        run.AssertNoErrors();
    }

    [Fact]
    public void Only_the_car_sets_a_volume_off_not_its_magnet()
    {
        var run = new ItemRun();
        // Within the magnet's reach beside the car, clear of the car's own shape.
        var volume = run.LayOne<CountingVolume>(Volume<CountingVolume>("Beside", width: 0.4f, x: 1.2f), new Vector3(0f, 0f, 2f), 10f);
        run.Until(() => Passed(volume), 4f, "the volume passes the car");
        // The box spans x from 1.0 to 1.4. Something must have entered it, or the zero below would
        // prove nothing about the magnet.
        Assert.True(volume.Entered > 0);
        Assert.Equal(0, volume.Fired);
    }

    [Fact]
    public void A_tutorial_prompt_shows_once_per_pass_not_while_the_track_rewinds_and_again_when_the_car_comes_back()
    {
        var run = new ItemRun();
        var segment = run.Lay(ItemRun.Layout(5f, (TrackItemTemplates.SwipePrefix + "Down", new Vector3(0f, 0f, 2f))), 10f);
        var prompt = segment.items[0].GetComponent<TutorialTrigger>()!;
        Assert.Equal(InputManager.SwipeDirections.Down, prompt.tutorialDirection);
        run.Until(() => prompt.triggered, 3f, "the car reaches the prompt");
        run.Car.carCollider!.SetSliding(true);
        run.Host.RunFrames(3);
        run.Car.carCollider.SetSliding(false);
        run.Until(() => Passed(prompt), 3f, "the car drives through");
        // The slide made the car enter again while the prompt was still spent, so only one call
        // was made.
        Assert.Equal(["Show Down"], run.Targets.Calls);
        Assert.False(prompt.triggered, "armed again once the car has left it");

        // While the track moves back after a tutorial crash, the prompt keeps quiet.
        segment.Move(-12f);
        // A rewind distance above zero marks the track as moving back. The prompt was moved ahead
        // of the car first; otherwise Passed would already be true and the wait would end at once.
        run.Track.rewindDistance = 5f;
        run.Until(() => Passed(prompt), 3f, "the prompt passes again");
        Assert.Single(run.Targets.Calls);
        // Ends the rewind, so the third pass is an ordinary one and the prompt must show again
        // without having gone through the pool.
        run.Track.rewindDistance = 0f;

        segment.Move(-12f);
        run.Until(() => Passed(prompt), 3f, "and a third time");
        Assert.Equal(["Show Down", "Show Down"], run.Targets.Calls);
    }

    [Fact]
    public void Clearing_the_prompt_happens_every_time_the_car_drives_through()
    {
        var run = new ItemRun();
        var segment = run.Lay(ItemRun.Layout(5f, (TrackItemTemplates.ClearSwipe, new Vector3(0f, 0f, 2f))), 10f);
        var clear = segment.items[0];
        run.Until(() => Passed(clear), 3f, "the car drives through");
        // A negative move puts the segment ahead again, from about z -5 to 7, so the car meets the
        // same volume a second time.
        segment.Move(-12f);
        run.Until(() => Passed(clear), 3f, "and through again");
        Assert.Equal(["Hide", "Hide"], run.Targets.Calls);
    }

    [Fact]
    public void A_spring_pad_jumps_the_car_at_its_own_height_and_the_gate_bonus_above_pays_only_a_jump_through_it()
    {
        var run = new ItemRun();
        // A control case: on the road the car passes below the bonus, so any points later in the
        // test must come from the jump.
        var alone = run.LayOne<PointsTrigger>(TrackItemTemplates.GateBonus, new Vector3(0f, 0f, 2f), 10f);
        run.Until(() => Passed(alone), 3f, "the car drives under the bonus");
        Assert.Equal(0, run.Game.score.Value);

        var segment = run.Lay(ItemRun.Layout(12f,
            (TrackItemTemplates.JumpPad, new Vector3(0f, 0f, 2f)),
            (TrackItemTemplates.GateBonus, new Vector3(0f, 0f, 8f))), 10f);
        var pad = segment.items[0].GetComponent<JumpTrigger>()!;
        // A height of -1 means the car's own: the jump that follows must aim at the current
        // profile's jumpHeight.
        Assert.Equal(-1f, pad.jumpHeight);
        run.Until(() => run.Car.IsMidAir, 3f, "the pad throws the car up");
        Assert.Equal(run.Car.CurrentProfile!.jumpHeight, run.Car.targetJumpHeight, 0.01f);
        run.Until(() => run.Game.score.Value > 0, 2f, "the car jumps through the bonus");
        // Waiting until the segment is gone gives the bonus every chance to pay twice before the
        // total is compared with 50.
        run.UntilRecycled(segment);
        Assert.Equal(50, run.Game.score.Value);
        Assert.False(run.Car.Crashed);
    }

    [Fact]
    public void A_speed_pad_eases_the_track_to_its_speed_for_a_moment()
    {
        var run = new ItemRun();
        float before = run.Track.CurrentSpeed;
        var pad = run.LayOne<TempSpeedTrigger>(TrackItemTemplates.SpeedPad, new Vector3(0f, 0f, 2f), 10f);
        run.Until(() => pad.triggered, 3f, "the car reaches the pad");
        Assert.Equal(26f, run.Track.tempSpeed);
        // Read as soon as the pad has fired, so nearly all of its 1.5 seconds must be left.
        Assert.InRange(run.Track.tempSpeedTimeLeft, 1.4f, 1.5f);
        // The target speed is 26, but the track may have gained at most 1 so far: the speed eases
        // up and does not jump.
        Assert.InRange(run.Track.CurrentSpeed, before, before + 1f);
        run.Seconds(0.8f);
        Assert.Equal(26f, run.Track.CurrentSpeed);
        // 2.3 seconds in all, which covers the 1.5 of the pad and the easing back to the exact old
        // speed.
        run.Seconds(1.5f);
        Assert.Equal(before, run.Track.CurrentSpeed);
    }

    [Fact]
    public void The_jump_block_lifts_once_the_car_is_through_the_blocker()
    {
        var run = new ItemRun();
        // The block is set by hand here; the volume's part is only to lift it, and not before the
        // car has left.
        run.Car.JumpInputBlocked = true;
        var blocker = run.LayOne<JumpBlocker>(Volume<JumpBlocker>("Blocker"), new Vector3(0f, 0f, 2f), 10f);
        run.Until(() => blocker.triggered, 3f, "the car enters the blocker");
        Assert.True(run.Car.JumpInputBlocked);
        run.Until(() => Passed(blocker), 3f, "the car leaves it");
        Assert.False(run.Car.JumpInputBlocked);
    }

    /// <summary>
    /// One name per case; the switch below builds a volume for each, with "particles" falling to
    /// the default arm.
    /// </summary>
    public static TheoryData<string> Asks => new() { "camera", "mission", "spawn", "particles" };

    [Theory]
    [MemberData(nameof(Asks))]
    public void Camera_mission_spawn_and_particle_volumes_each_do_their_one_thing_once(string kind)
    {
        var run = new ItemRun();
        // A bare pooled template, used so that the spawned object can be told from other children
        // by its PrefabRef.
        var confetti = TemplateRegistry.Register("Test/Confetti", root => root.AddComponent<Poolable>());
        string template = kind switch
        {
            "camera" => Volume<CameraTrigger>("Camera", t => t.cameraTrigger = "LookUp"),
            "mission" => Volume<MissionTrigger>("Mission", t => t.missionType = "DriveThroughCarWash"),
            "spawn" => Volume<ObjectSpawnTrigger>("Spawn", t => t.itemToSpawn = confetti),
            _ => Volume<ParticleTrigger>("Particles", t =>
            {
                var burst = SceneObject.Create("Burst", t.Transform, Vector3.Zero).AddComponent<ParticleSystem>();
                // Neither playing on enable nor looping, so the burst plays only if the volume
                // starts it.
                burst.PlayOnEnable = false;
                burst.Looping = false;
                t.particles = [burst];
                // Only the car's entry counts; off, the magnet ahead of it would disarm the volume.
                t.unlimitedTriggers = true;
            }),
        };
        // A camera animator with no moves of its own keeps the trigger set where the test can see it.
        var cameraAnimator = new SceneObject("Camera Animator").AddComponent<Animator>();
        cameraAnimator.Controller = new AnimatorController("Test Camera").AddTrigger("LookUp");
        // Set before the volume is laid, so the camera already has this animator when the car
        // arrives.
        GameCamera.Instance!.animator = cameraAnimator;
        var volume = run.LayOne<Trigger>(template, new Vector3(0f, 0f, 2f), 10f);
        int plays = 0;
        var particles = (volume as ParticleTrigger)?.particles[0];
        run.Until(() =>
        {
            // The burst may be over by the time the volume has passed, so the fact that it played
            // is noted along the way.
            if (particles is { IsPlaying: true } && plays == 0) plays = 1;
            return Passed(volume);
        }, 3f, "the car drives through");

        switch (kind)
        {
            case "camera": Assert.True(cameraAnimator.GetBool("LookUp")); break;
            case "mission": Assert.Equal(["Mission DriveThroughCarWash 1"], run.Targets.Calls); break;
            case "spawn":
                // The spawned object is looked for under the volume itself; exactly one means the
                // magnet and the car did not each cause a spawn.
                var spawned = volume.Transform.Children.Select(c => c.Owner.GetComponent<Poolable>()).Where(p => p != null && p.PrefabRef == confetti).ToList();
                Assert.Single(spawned);
                break;
            default: Assert.Equal(1, plays); break;
        }
        Assert.True(volume.triggered);
    }

    [Fact]
    public void A_chance_sound_plays_on_about_half_its_firings_but_disarms_every_time()
    {
        var run = new ItemRun();
        var horn = new SceneObject("Horn").AddComponent<AudioTrigger>();
        horn.soundName = "Horn";
        horn.chance = 0.5f;
        horn.positional = true;
        // A fixed seed makes the run of chances the same each time, so the count below does not
        // vary between runs.
        Rng.Seed(11);
        int played = 0;
        for (int i = 0; i < 60; i++)
        {
            // Switching off and on arms the volume again and drops its last sound, so each pass
            // starts clean.
            horn.Owner.SetActive(false);
            horn.Owner.SetActive(true);
            Assert.False(horn.triggered);
            Assert.Null(horn.audioSource);
            horn.OnTriggered();
            // The volume is spent even when chance keeps it silent; otherwise the next entry would
            // get another try.
            Assert.True(horn.triggered);
            if (horn.audioSource != null) played++;
        }
        // Sixty firings at 0.5 give 30 on average, and 12 either way is about three standard
        // deviations.
        Assert.InRange(played, 18, 42);

        // A positional sound travels with its volume.
        while (horn.audioSource == null)
        {
            horn.Owner.SetActive(false);
            horn.Owner.SetActive(true);
            horn.OnTriggered();
        }
        horn.Transform.Position = new Vector3(0f, 0f, 7f);
        // The sound's position is brought up to date by a frame, not by the move itself.
        run.Host.RunFrames(1);
        Assert.Equal(new Vector3(0f, 0f, 7f), horn.audioSource.Transform.Position);
        Assert.Equal(1f, horn.audioSource.SpatialBlend);
    }
}
