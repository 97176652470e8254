/*
 * Tests contacts between boxes and spheres, first with kinematic bodies and then with dynamic
 * ones. A test places colliders, attaches a ContactJournal to record enter, stay and exit events
 * with their contacts, and advances the simulation with Step. MovePosition only sets a target, so
 * its effect is checked after the next step. CollisionTests looks at normals, points, separations
 * and the order of events, while DynamicBodyTests looks at gravity, impulses, pushes and
 * filtering. The expected numbers follow from the shapes' sizes and a step of 1/60 second.
 */
using System.Numerics;

namespace Tinker.Tests.PhysicsTests;

[Collection("Engine")]
public class CollisionTests : PhysicsFixture
{
    /// <summary>
    /// The wall reaches 1 from its centre and the car 0.5, so they touch at a distance of 1.5, and
    /// 1.4 means 0.1 of overlap. In the last row the overlap is 0.1 in x and 0.3 in y, so x gives
    /// the normal.
    /// </summary>
    [Theory]
    [InlineData(1.4f, 0, 0, 1, 0, 0)]
    [InlineData(-1.4f, 0, 0, -1, 0, 0)]
    [InlineData(0, 1.4f, 0, 0, 1, 0)]
    [InlineData(0, -1.4f, 0, 0, -1, 0)]
    [InlineData(0, 0, 1.4f, 0, 0, 1)]
    [InlineData(0, 0, -1.4f, 0, 0, -1)]
    [InlineData(1.4f, 1.2f, 0, 1, 0, 0)] // deeper in y than in x: the shallow axis wins
    public void Contact_normals_point_from_the_other_surface_toward_the_receiver(float x, float y, float z, float nx, float ny, float nz)
    {
        var wall = Box("wall", Vector3.Zero, new Vector3(2, 2, 2));
        var wallJournal = wall.AddComponent<ContactJournal>();
        // Starts far from the wall, so that the contact can only come from the move below.
        var (car, body, journal) = KinematicCar(new Vector3(0, 0, -30));
        var target = new Vector3(x, y, z);
        var expected = new Vector3(nx, ny, nz);

        body.MovePosition(target);
        Step();

        Assert.Equal(["collision enter wall"], journal.Lines);
        var contact = Assert.Single(journal.EnterContacts);
        Assert.Equal(expected, contact.Normal);
        Assert.Same(car.GetComponent<Collider>(), contact.ThisCollider);
        Assert.Same(wall.GetComponent<Collider>(), contact.OtherCollider);
        Assert.Equal(-0.1f, contact.Separation, 4);
        // The point must lie inside both boxes: within 1 of the wall's centre on each axis, and
        // within 0.5 of the car's.
        Assert.True(Within(contact.Point, Vector3.One, 0.01f) && Within(contact.Point - target, new Vector3(0.5f), 0.01f),
            $"contact point {contact.Point} is not where the boxes meet");

        // The wall has no body of its own, yet its journal gets the event too, seen from its side:
        // the normal is reversed and ThisCollider is the wall.
        var back = Assert.Single(wallJournal.EnterContacts);
        Assert.Equal(-expected, back.Normal);
        Assert.Same(wall.GetComponent<Collider>(), back.ThisCollider);

        // Kinematic bodies go where they are told, whatever they touch.
        Assert.Equal(target, car.Transform.Position);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(270f)]
    public void A_kinematic_body_driven_into_a_wall_gets_one_enter_with_the_walls_normal(float wallYaw)
    {
        // A lane wall whose near face is x = 2, built long along z whatever its turn.
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(2.5f, 0, 0);
        wall.Transform.Rotation = Transform.FromEuler(new Vector3(0, wallYaw, 0));
        // A quarter turn swaps the local x and z axes, so the long side is given on x for 90 and
        // 270 degrees to end up along world z.
        wall.AddComponent<BoxCollider>().Size = wallYaw == 0f ? new Vector3(1, 2, 10) : new Vector3(10, 2, 1);
        var (_, body, journal) = KinematicCar(Vector3.Zero);

        for (int i = 1; i <= 10; i++)
        {
            // The car's front is half a unit ahead of its centre. At step 7 it is at 1.9, short of
            // the wall; at step 8 it reaches 2.1 and stays there, so the last two steps give stay
            // events.
            body.MovePosition(new Vector3(MathF.Min(0.2f * i, 1.6f), 0, 0));
            Step();
        }

        Assert.Equal("collision enter wall", journal.Lines[0]);
        Assert.Single(journal.Lines, l => l.Contains("enter"));
        Assert.DoesNotContain(journal.Lines, l => l.Contains("exit"));
        var n = journal.EnterContacts[0].Normal;
        // Compared without tolerance, so rounding from the wall's turn must not leak into the
        // normal.
        Assert.Equal(-1f, n.X);
        Assert.Equal(0f, n.Y);
        Assert.Equal(0f, n.Z);
        Assert.Equal(new Vector3(-1, 0, 0), journal.StayContacts[0].Normal);
    }

    [Fact]
    public void Resting_on_a_floor_is_a_lasting_contact_and_lifting_off_ends_it()
    {
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        floor.Layer = 8;
        // The car's underside lies exactly on the floor's top at y 0. Touching without overlap
        // must already count as contact.
        var (car, body, journal) = KinematicCar(new Vector3(0, 0.5f, 0));

        Step(3);
        Assert.Equal(["collision enter floor", "collision stay floor", "collision stay floor"], journal.Take());
        Assert.Equal(Vector3.UnitY, journal.StayContacts[0].Normal);
        Assert.Equal(0f, journal.StayContacts[0].Point.Y, 5);

        // A lift of 0.005 is within the contact tolerance and keeps the contact alive, so tiny
        // movements do not cause exit and enter pairs. The further 0.1 brings the gap to 0.105 and
        // ends it.
        body.MovePosition(car.Transform.Position + new Vector3(0, 0.005f, 0));
        Step();
        Assert.Equal(["collision stay floor"], journal.Take());

        body.MovePosition(car.Transform.Position + new Vector3(0, 0.1f, 0));
        Step();
        Assert.Equal(["collision exit floor"], journal.Take());
    }

    [Fact]
    public void A_sphere_against_a_box_corner_gets_the_normal_from_the_closest_point()
    {
        Box("block", Vector3.Zero, new Vector3(2, 2, 2));
        // The closest point of the box is its edge at (1, 1, 0), which is 0.3 away from the centre
        // on both axes. The distance is √0.18, about 0.424, so a radius of 0.5 overlaps by about
        // 0.076.
        var ball = Ball("ball", new Vector3(1.3f, 1.3f, 0), 0.5f);
        ball.AddComponent<Body>().IsKinematic = true;
        var journal = ball.AddComponent<ContactJournal>();

        Step();

        var contact = Assert.Single(journal.EnterContacts);
        RaycastTests.AssertNear(Vector3.Normalize(new Vector3(1, 1, 0)), contact.Normal);
        RaycastTests.AssertNear(new Vector3(1, 1, 0), contact.Point);
        Assert.Equal(MathF.Sqrt(0.18f) - 0.5f, contact.Separation, 4);
    }

    [Fact]
    public void Two_spheres_touch_along_the_line_between_their_centres()
    {
        Ball("still", new Vector3(0, 0, 0), 1f);
        var moving = Ball("moving", new Vector3(0, 0, 1.9f), 1f);
        moving.AddComponent<Body>().IsKinematic = true;
        var journal = moving.AddComponent<ContactJournal>();

        Step();

        var contact = Assert.Single(journal.EnterContacts);
        Assert.Equal(Vector3.UnitZ, contact.Normal);
        // The centres are 1.9 apart and the radii add up to 2, which leaves -0.1.
        Assert.Equal(-0.1f, contact.Separation, 4);
    }

    /// <summary>
    /// Tests a point against a box centred on the origin, so callers subtract the box's centre
    /// first. The slack allows for rounding at the faces.
    /// </summary>
    static bool Within(Vector3 p, Vector3 half, float slack) =>
        MathF.Abs(p.X) <= half.X + slack && MathF.Abs(p.Y) <= half.Y + slack && MathF.Abs(p.Z) <= half.Z + slack;
}

[Collection("Engine")]
public class DynamicBodyTests : PhysicsFixture
{
    [Fact]
    public void A_dynamic_body_falls_under_gravity_and_comes_to_rest_on_a_box()
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var crate = Box("crate", new Vector3(0, 5, 0), Vector3.One);
        var body = crate.AddComponent<Body>();
        var journal = crate.AddComponent<ContactJournal>();

        Step(30);
        // Half a second of free fall: 5 - g t² / 2, give or take the step's rounding.
        Assert.InRange(crate.Transform.Position.Y, 3.6f, 3.85f);
        // Half a second at g gives about 4.9 downward, so the limit leaves room for the way each
        // step is summed.
        Assert.True(body.Velocity.Y < -4.5f);
        Assert.Empty(journal.Lines);

        Step(150);
        // At rest the centre is half the crate's height above the ground's top at y 0.
        Assert.Equal(0.5f, crate.Transform.Position.Y, 2);
        Assert.True(body.Velocity.Length() < 0.2f, $"still moving at {body.Velocity}");
        Assert.Equal("collision enter ground", journal.Lines[0]);
        Assert.Single(journal.Lines, l => l.Contains("enter"));
        // One enter and no exit: settling must not bounce the crate clear of the ground, or
        // listeners would see repeated landings.
        Assert.DoesNotContain(journal.Lines, l => l.Contains("exit"));
        Assert.Equal(Vector3.UnitY, journal.StayContacts[0].Normal);
    }

    [Fact]
    public void Gravity_impulses_and_the_kinematic_switch_drive_a_dynamic_body()
    {
        // Without gravity the puck's motion comes from the impulse alone.
        Physics.Gravity = Vector3.Zero;
        var puck = Box("puck", Vector3.Zero, Vector3.One);
        var body = puck.AddComponent<Body>();
        body.Mass = 2f;
        body.AddImpulse(new Vector3(0, 0, 4));
        // An impulse changes velocity at once, without a step: 4 / 2 kg = 2. Sixty steps are one
        // second, so the puck then travels 2.
        Assert.Equal(new Vector3(0, 0, 2), body.Velocity);
        Step(60);
        Assert.Equal(2f, puck.Transform.Position.Z, 3);

        // Becoming kinematic clears the velocity, and neither the impulse nor the gravity that
        // follow may move the body.
        body.IsKinematic = true;
        Assert.Equal(Vector3.Zero, body.Velocity);
        body.AddForce(new Vector3(100, 0, 0), ForceMode.Impulse);
        Physics.Gravity = new Vector3(0, -10, 0);
        Step(10);
        Assert.Equal(2f, puck.Transform.Position.Z, 3);
        Assert.Equal(0f, puck.Transform.Position.Y);

        body.IsKinematic = false;
        body.AddForce(new Vector3(0, 0, 120)); // one step's worth of 60 m/s² on 2 kg
        Step();
        // The force gives 120 / 2 = 60 m/s², and a step of 1/60 second turns that into a speed of
        // 1.
        Assert.Equal(1f, body.Velocity.Z, 3);
        Assert.True(puck.Transform.Position.Y < 0f);
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one_and_is_not_pushed_back()
    {
        Physics.Gravity = Vector3.Zero;
        var crate = Box("crate", new Vector3(0, 0, 3), Vector3.One);
        crate.AddComponent<Body>();
        var (car, body, _) = KinematicCar(Vector3.Zero);

        for (int i = 1; i <= 20; i++)
        {
            body.MovePosition(new Vector3(0, 0, 0.2f * i));
            Step();
        }

        Assert.Equal(4f, car.Transform.Position.Z, 4);
        // Both boxes are one unit long, so with the car at 4 the crate's centre must be at 5 or
        // beyond, less 0.01 for tolerance. It may be further on, since nothing slows it here.
        Assert.True(crate.Transform.Position.Z >= 4.99f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void A_dynamic_body_is_not_held_by_triggers_or_by_layers_that_do_not_collide()
    {
        Box("mist", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), trigger: true);
        Box("glass", new Vector3(0, -3.5f, 0), new Vector3(10, 1, 10), layer: 9);
        Box("floor", new Vector3(0, -10.5f, 0), new Vector3(10, 1, 10));
        // The crate is on layer 0, so this lets it through the glass, while the mist lets it
        // through as a trigger.
        Physics.SetLayerCollision(0, 9, false);
        var crate = Box("crate", new Vector3(0, 2, 0), Vector3.One);
        crate.AddComponent<Body>();

        Step(240);

        // Only the floor, whose top is at -10, may stop the crate, so its centre rests at -9.5.
        // The 240 steps are four seconds, well over the time the fall needs.
        Assert.Equal(-9.5f, crate.Transform.Position.Y, 2);
    }

    [Fact]
    public void Two_dynamic_bodies_share_the_push_by_mass()
    {
        Physics.Gravity = Vector3.Zero;
        var light = Box("light", new Vector3(0, 0, 0), Vector3.One);
        light.AddComponent<Body>().Mass = 1f;
        var heavy = Box("heavy", new Vector3(0, 0, 0.7f), Vector3.One);
        heavy.AddComponent<Body>().Mass = 3f;

        // A single step must undo the whole overlap. The light box moves back 0.225 and the heavy
        // one forward 0.075, which leaves the centres exactly one unit apart.
        Step();

        // 0.3 of overlap: the light one takes three quarters of it.
        Assert.Equal(-0.225f, light.Transform.Position.Z, 3);
        Assert.Equal(0.775f, heavy.Transform.Position.Z, 3);
    }
}
