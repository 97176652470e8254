/*
 * Checks when contact callbacks fire and which objects receive them, by moving kinematic bodies
 * and reading the lines kept by ContactJournal components. A test typically changes the scene,
 * calls Step to run a fixed step and then takes the lines; Take empties the journal, so the next
 * reading covers only what came later. TriggerTests builds a trigger box, gate, afresh for each
 * test, while CallbackIsolationTests sets up its own scene with a component that throws.
 */
using System.Globalization;
using System.Numerics;
using static Tinker.World;

namespace Tinker.Tests.PhysicsTests;

[Collection("Engine")]
public class TriggerTests : PhysicsFixture
{
    readonly SceneObject gate;
    readonly ContactJournal gateJournal;

    public TriggerTests()
    {
        // z from 4 to 6.
        gate = Box("gate", new Vector3(0, 0, 5), new Vector3(2, 2, 2), trigger: true);
        gateJournal = gate.AddComponent<ContactJournal>();
    }

    [Fact]
    public void A_body_passing_through_gets_enter_on_the_first_step_of_overlap_stay_while_it_lasts_and_exit_after()
    {
        var (_, body, journal) = KinematicCar(Vector3.Zero);
        var seen = new List<string>();
        // Steps of 0.5 are exact in binary floating point, so at 3.5 and 6.5 the faces truly touch
        // and rounding cannot change the result.
        for (float z = 0.5f; z <= 8f; z += 0.5f)
        {
            body.MovePosition(new Vector3(0, 0, z));
            Step();
            foreach (var line in journal.Take()) seen.Add(z.ToString(CultureInfo.InvariantCulture) + ": " + line);
        }

        // The car's box spans z ± 0.5, so it touches the gate from 3.5 to 6.5.
        Assert.Equal(
        [
            "3.5: trigger enter gate",
            "4: trigger stay gate", "4.5: trigger stay gate", "5: trigger stay gate",
            "5.5: trigger stay gate", "6: trigger stay gate", "6.5: trigger stay gate",
            "7: trigger exit gate",
        ], seen);
        Assert.Equal("trigger enter car", gateJournal.Lines[0]);
        Assert.Equal("trigger exit car", gateJournal.Lines[^1]);
        // One enter, six stays and one exit.
        Assert.Equal(8, gateJournal.Lines.Count);
    }

    [Fact]
    public void Disabling_or_destroying_a_collider_while_inside_ends_the_overlap()
    {
        var (car, _, journal) = KinematicCar(new Vector3(0, 0, 5));
        Step();
        Assert.Equal(["trigger enter gate"], journal.Take());
        // Drops gate's own enter line so that the next reading holds only the exit.
        gateJournal.Take();

        var volume = gate.GetComponent<BoxCollider>()!;
        volume.Enabled = false;
        Step();
        Assert.Equal(["trigger exit gate"], journal.Take());
        Assert.Equal(["trigger exit car"], gateJournal.Take());

        volume.Enabled = true;
        Step();
        Assert.Equal(["trigger enter gate"], journal.Take());

        // Off and on again between two steps still counts as leaving and coming back.
        volume.Enabled = false;
        volume.Enabled = true;
        Step();
        // Both lines arrive in one step, though no step ran while the collider was off. They are
        // sorted, so the test does not fix which comes first.
        Assert.Equal(["trigger enter gate", "trigger exit gate"], journal.Take().Order());

        car.SetActive(false);
        Step();
        Assert.Contains("trigger exit car", gateJournal.Take());
        car.SetActive(true);
        Step();
        journal.Take();

        DestroyNow(gate);
        Step();
        // The exit still carries the destroyed object's name, and the further step shows that it
        // is sent just once.
        Assert.Equal(["trigger exit gate"], journal.Take());
        Step();
        Assert.Empty(journal.Take());
    }

    [Fact]
    public void A_move_takes_effect_at_the_next_step_not_before()
    {
        var (car, body, _) = KinematicCar(Vector3.Zero);
        body.MovePosition(new Vector3(0, 0, 5));
        Assert.Equal(Vector3.Zero, car.Transform.Position);
        Physics.Simulate(1f / 60f);
        Assert.Equal(new Vector3(0, 0, 5), car.Transform.Position);
        Assert.Equal(["trigger enter car"], gateJournal.Take());
        // Velocity follows from the move: 5 units in 1/60 of a second is 300 per second.
        Assert.Equal(300f, body.Velocity.Z, 2);
    }

    [Fact]
    public void Colliders_under_a_body_report_to_their_own_object_and_to_the_bodys_object()
    {
        var (car, _, rootJournal) = KinematicCar(new Vector3(0, 0, -20));
        var magnet = Box("magnet", new Vector3(0, 0, -20), new Vector3(4, 4, 4), trigger: true, parent: car.Transform);
        var magnetJournal = magnet.AddComponent<ContactJournal>();
        Assert.Same(car.GetComponent<Body>(), magnet.GetComponent<Collider>()!.AttachedBody);

        // The stud starts at z -18.35 and the magnet reaches -18, so they overlap, while the car's
        // own box ends at -19.5. The root journal's line can therefore only come through the
        // magnet. The car and the magnet overlap too, but they share a body and report nothing.
        var stud = Box("stud", new Vector3(0, 0, -18.1f), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
        var studJournal = stud.AddComponent<ContactJournal>();
        Step();

        Assert.Equal(["trigger enter stud"], magnetJournal.Take());
        Assert.Equal(["trigger enter stud"], rootJournal.Take());
        Assert.Equal(["trigger enter magnet"], studJournal.Take());
    }

    [Fact]
    public void Only_pairs_with_a_body_on_colliding_layers_are_reported()
    {
        var wall = Box("wall", new Vector3(0, 0, 5), Vector3.One);
        var wallJournal = wall.AddComponent<ContactJournal>();
        // wall lies inside gate, but neither has a body, so three steps report nothing.
        Step(3);
        Assert.Empty(wallJournal.Lines);
        Assert.Empty(gateJournal.Lines);

        gate.Layer = 9;
        Physics.SetLayerCollision(0, 9, false);
        // The car spans z 3.5 to 4.5. It overlaps gate, whose layer pair is now off, and touches
        // wall's face at 4.5, which is still on layer 0 and so is reported.
        var (_, _, journal) = KinematicCar(new Vector3(0, 0, 4));
        Step(2);
        Assert.DoesNotContain("trigger enter gate", journal.Lines);
        Assert.Contains("collision enter wall", journal.Lines);

        // The layers are given in the opposite order, so the setting has to be symmetric. The
        // overlap already exists, and the next step reports it as an enter.
        Physics.SetLayerCollision(9, 0, true);
        Step();
        Assert.Contains("trigger enter gate", journal.Take());
    }

    [Fact]
    public void A_collider_reparented_away_from_its_body_stops_belonging_to_it()
    {
        var (car, body, _) = KinematicCar(new Vector3(0, 0, -20));
        var child = Box("child", new Vector3(0, 0, -20), Vector3.One, parent: car.Transform);
        var childCollider = child.GetComponent<Collider>()!;
        Assert.Same(body, childCollider.AttachedBody);

        child.Transform.SetParent(null);
        Step();
        Assert.Null(childCollider.AttachedBody);

        // A body added later claims the colliders already below it.
        var holder = new SceneObject("holder");
        child.Transform.SetParent(holder.Transform);
        // No step runs from here on: adding and disabling the body must update AttachedBody at
        // once.
        var later = holder.AddComponent<Body>();
        Assert.Same(later, childCollider.AttachedBody);
        later.Enabled = false;
        Assert.Null(childCollider.AttachedBody);
    }

    [Fact]
    public void Callbacks_run_after_every_body_has_moved()
    {
        var (_, first, journal) = KinematicCar(new Vector3(0, 0, -10));
        var probe = journal.Owner.AddComponent<PositionProbe>();
        var other = Box("other", new Vector3(10, 0, 0), Vector3.One);
        var otherBody = other.AddComponent<Body>();
        otherBody.IsKinematic = true;
        probe.Watched = other.Transform;

        // If callbacks ran as each body moved, the probe could see the other box still at x 10.
        first.MovePosition(new Vector3(0, 0, 5));
        otherBody.MovePosition(new Vector3(20, 0, 0));
        Step();

        Assert.Equal(new Vector3(20, 0, 0), probe.SeenAtEnter);
    }

    sealed class PositionProbe : Component
    {
        /// <summary>
        /// Must be set before the first trigger enter, which dereferences it.
        /// </summary>
        public Transform? Watched;
        public Vector3 SeenAtEnter;
        protected internal override void OnTriggerEnter(Collider other) => SeenAtEnter = Watched!.Position;
    }
}

[Collection("Engine")]
public class CallbackIsolationTests : PhysicsFixture
{
    sealed class Thrower : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("enter failed " + other.Name);
        protected internal override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("hit failed " + collision.Collider.Name);
    }

    [Fact]
    public void An_exception_in_one_callback_is_logged_and_the_rest_still_run()
    {
        var car = Box("car", Vector3.Zero, Vector3.One);
        car.AddComponent<Body>().IsKinematic = true;
        car.AddComponent<Thrower>();
        var carJournal = car.AddComponent<ContactJournal>();
        // a and b each overlap the car by 0.1, one along z and one along x. They also overlap each
        // other at a corner, but with no body on either side that pair is not reported.
        var a = Box("a", new Vector3(0, 0, 0.9f), Vector3.One, trigger: true);
        var b = Box("b", new Vector3(0.9f, 0, 0), Vector3.One);
        var aJournal = a.AddComponent<ContactJournal>();
        var bJournal = b.AddComponent<ContactJournal>();

        Step();

        Assert.Equal(["collision enter b", "trigger enter a"], carJournal.Take().Order());
        Assert.Equal(["trigger enter car"], aJournal.Take());
        Assert.Equal(["collision enter car"], bJournal.Take());
        // Sorting puts the enter message before the hit message, whichever callback ran first.
        var errors = LogEntries.Where(e => e.Kind == LogKind.Exception).Select(e => e.Message).Order().ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("enter failed a", errors[0]);
        Assert.Contains("hit failed b", errors[1]);

        Step();
        // The throws did not disturb the tracking of pairs: the second step reports stays, not new
        // enters.
        Assert.Equal(["collision stay b", "trigger stay a"], carJournal.Take().Order());
    }
}
