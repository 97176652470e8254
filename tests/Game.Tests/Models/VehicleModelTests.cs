/*
 * Builds the car and the boost vehicles and checks their named parts, size and stance on the road,
 * draw counts, wheels, decals and paint. The theories take vehicle names from one shared list, and
 * BuildVehicle turns a name back into a model, so whatever BoostVehicleModel.Kinds lists is
 * tested. Measurements come from ModelProbe: Child fails the test when a path is missing, and
 * WorldBounds skips disabled renderers, so hidden decals and poles do not count towards size.
 * World axes run x to the right, y up and z forward.
 */
using System.Numerics;
using LaneRacer.Models;
using LaneRacer.Testing;
using Tinker;
using static Game.Tests.Models.ModelProbe;

namespace Game.Tests.Models;

[Collection("Engine")]
public class VehicleModelTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this reset runs before every theory row
    /// and no row sees objects left by the one before.
    /// </summary>
    public VehicleModelTests() => GameReset.ResetAll();

    /// <summary>
    /// Every name after the car's must also be the name of a BoostVehicleKind member, because
    /// BuildVehicle parses it back into one.
    /// </summary>
    static List<string> VehicleNamesList() => [CarModel.Name, .. BoostVehicleModel.Kinds.Select(BoostVehicleModel.Name)];

    public static TheoryData<string> Vehicles() => new(VehicleNamesList());

    /// <summary>
    /// Any name but the car's goes through Enum.Parse, which throws on an unknown name, so a
    /// mismatch between model names and enum members fails the test at once.
    /// </summary>
    static SceneObject BuildVehicle(string name, Transform? parent = null, bool withWheels = true) =>
        name == CarModel.Name
            ? CarModel.Build(parent, withWheels: withWheels)
            : BoostVehicleModel.Build(parent, Enum.Parse<BoostVehicleKind>(name), withWheels: withWheels);

    /// <summary>
    /// Kept by hand: a boost kind that gains wheels must be added here. Otherwise the parts test
    /// expects its wheel mounts to be absent and the wheel test returns before checking it.
    /// </summary>
    static bool HasWheels(string name) => name is CarModel.Name or nameof(BoostVehicleKind.RocketKart) or nameof(BoostVehicleKind.MonsterTruck);

    [Fact]
    public void Boost_models_cover_every_vehicle_profile_in_the_content()
    {
        // Profiles are matched by file name without the extension, so a file Jet.json would need a
        // model named exactly "Jet".
        var profiles = Directory.GetFiles(Path.Combine(Resources.Root, "Vehicles"), "*.json").Select(Path.GetFileNameWithoutExtension).ToList();
        var models = VehicleNamesList();
        // Assert.All passes on an empty list, so without this line a folder with no profiles would
        // look like full coverage.
        Assert.NotEmpty(profiles);
        // Checked one way: a profile without a model fails, while a model without a profile
        // passes.
        Assert.All(profiles, p => Assert.Contains(p, models));
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Every_vehicle_has_the_named_parts_and_mounts(string name)
    {
        var parent = new SceneObject("Model Root");
        var vehicle = BuildVehicle(name, parent.Transform);
        Assert.Same(parent.Transform, vehicle.Transform.Parent);

        string[] always =
        [
            VehicleNames.Body, VehicleNames.Trim, VehicleNames.MainDecal, VehicleNames.RightDecal, VehicleNames.TopperParent,
            VehicleNames.TopperPoles, VehicleNames.TrailParent, VehicleNames.Seat, VehicleNames.PetSeat,
            VehicleNames.ExhaustLeft, VehicleNames.ExhaustRight,
        ];
        foreach (var child in always) Child(vehicle, child);
        // Comparing two booleans tests both directions: a wheeled vehicle must have each mount,
        // and a wheelless one must have none of them.
        foreach (var mount in VehicleNames.WheelMounts)
            Assert.Equal(HasWheels(name), vehicle.Transform.Find(mount) != null);
        bool jet = name == nameof(BoostVehicleKind.Jet);
        // The same two-way check as for wheels: the jet must have both boost parents and other
        // vehicles neither.
        Assert.Equal(jet, vehicle.Transform.Find(VehicleNames.BoostParentLeft) != null);
        Assert.Equal(jet, vehicle.Transform.Find(VehicleNames.BoostParentRight) != null);
        if (jet) Assert.True(Child(vehicle, VehicleNames.BoostParentLeft).LocalPosition.X < 0 && Child(vehicle, VehicleNames.BoostParentRight).LocalPosition.X > 0);

        // Points sit on the vehicle: the seat above the ground and inside the body's width, the trail at the back.
        var bounds = WorldBounds(vehicle);
        // Position is in world space, as WorldBounds is, so the two can be compared directly.
        var seat = Child(vehicle, VehicleNames.Seat).Position;
        Assert.True(bounds.Contains(seat), name + " seat " + seat + " outside " + bounds.Min + " to " + bounds.Max);
        Assert.True(bounds.Contains(Child(vehicle, VehicleNames.PetSeat).Position));
        // The trail must lie in the rear part of the vehicle. With a centre at z = 0 and an extent
        // of 2, it has to be behind z = -1.2.
        Assert.True(Child(vehicle, VehicleNames.TrailParent).Position.Z < bounds.Center.Z - bounds.Extents.Z * 0.6f);
        Assert.True(Child(vehicle, VehicleNames.TopperParent).Position.Y > seat.Y);
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Vehicles_stand_on_the_road_head_forward_and_fit_a_lane(string name)
    {
        var bounds = WorldBounds(BuildVehicle(name));
        // The road is at y = 0. The upper limit leaves room for vehicles that ride above it, while
        // the lower one allows only a rounding-sized dip.
        Assert.InRange(bounds.Min.Y, -0.01f, 0.4f);
        Assert.InRange(MathF.Abs(bounds.Center.X), 0f, 0.05f);
        Assert.InRange(bounds.Size.X, 1.0f, 2.9f);
        Assert.InRange(bounds.Size.Y, 0.9f, 2.8f);
        Assert.InRange(bounds.Size.Z, 2.2f, 4.5f);
        Assert.True(bounds.Size.Z > bounds.Size.X, "longer than wide");
    }

    [Fact]
    public void The_car_is_toy_car_sized()
    {
        // Tighter than the ranges shared by all vehicles: width must be 1.7 to 1.9 instead of 1.0
        // to 2.9, and the lowest point must be on the road, not up to 0.4 above it.
        var bounds = WorldBounds(CarModel.Build(null));
        Assert.InRange(bounds.Size.X, 1.7f, 1.9f);
        Assert.InRange(bounds.Size.Y, 1.1f, 1.3f);
        Assert.InRange(bounds.Size.Z, 3.1f, 3.35f);
        Assert.InRange(bounds.Min.Y, -0.01f, 0.01f);
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void A_vehicle_draws_in_few_calls(string name)
    {
        var host = new HeadlessHost(collectDrawing: true);
        // DrawItems sums the items of each camera, so without a camera in the scene the count
        // would be 0.
        RaceCamera();
        BuildVehicle(name);
        // Body, parts, trim, glow and one per wheel; decals and topper poles wait until they are wanted.
        int wheels = HasWheels(name) ? 4 : 0;
        // A wheeled vehicle may use 3 to 8 items, a wheelless one 3 or 4.
        Assert.InRange(DrawItems(host), 3, 4 + wheels);
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Wheels_are_separate_objects_spinning_about_their_own_centre(string name)
    {
        // Wheelless vehicles still appear as passing rows, with nothing checked.
        if (!HasWheels(name)) return;
        var vehicle = BuildVehicle(name);
        foreach (var mount in VehicleNames.WheelMounts)
        {
            var wheel = Child(vehicle, mount + "/" + VehicleNames.Wheel);
            var renderer = wheel.Owner.GetComponent<MeshRenderer>()!;
            Assert.True(renderer.Enabled);
            // Centred on the mount, axle along x, touching the ground.
            Assert.True(Vector3.Distance(renderer.Mesh!.Bounds.Center, Vector3.Zero) < 0.01f);
            var size = renderer.Mesh.Bounds.Size;
            // The thin side is the axle, and the other two must match to within 3 percent for a
            // round wheel: at a height of 0.6 they may differ by less than 0.018.
            Assert.True(size.X < size.Y && MathF.Abs(size.Y - size.Z) < size.Y * 0.03f);
            // Takes the mesh's own height as its height in the world, which holds only while the
            // wheel and its parents are unscaled.
            float bottom = wheel.Position.Y - size.Y * 0.5f;
            Assert.InRange(bottom, -0.02f, 0.02f);
        }
        Assert.True(Child(vehicle, VehicleNames.WheelFrontLeft).Position.X < 0 && Child(vehicle, VehicleNames.WheelFrontRight).Position.X > 0);
        Assert.True(Child(vehicle, VehicleNames.WheelFrontLeft).Position.Z > Child(vehicle, VehicleNames.WheelRearLeft).Position.Z);
    }

    [Fact]
    public void Without_wheels_the_mounts_stay_empty_for_pooled_wheels()
    {
        var car = CarModel.Build(null, withWheels: false);
        // Child fails if a mount is missing, so this demands that the mounts exist and have
        // nothing under them.
        foreach (var mount in VehicleNames.WheelMounts) Assert.Equal(0, Child(car, mount).ChildCount);
        var wheel = WheelModel.Build(Child(car, VehicleNames.WheelRearRight), CarModel.WheelRadius, CarModel.WheelWidth, Color.Red);
        // The colour must arrive in both places: the material's plain colour and the property
        // named by WheelModel.ColourProperty.
        Assert.Equal(Color.Red, wheel.GetComponent<MeshRenderer>()!.Material!.Colour);
        Assert.Equal(Color.Red, wheel.GetComponent<MeshRenderer>()!.Material!.GetColor(WheelModel.ColourProperty));
    }

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Decal_surfaces_have_their_own_materials_and_wait_hidden(string name)
    {
        var vehicle = BuildVehicle(name);
        var main = Child(vehicle, VehicleNames.MainDecal).Owner.GetComponent<MeshRenderer>()!;
        var right = Child(vehicle, VehicleNames.RightDecal).Owner.GetComponent<MeshRenderer>()!;
        var body = Child(vehicle, VehicleNames.Body).Owner.GetComponent<MeshRenderer>()!;
        Assert.False(main.Enabled);
        Assert.False(right.Enabled);
        // With a shared material, a picture put on one decal would appear on the other or on the
        // body, so the references must differ.
        Assert.NotSame(main.Material, right.Material);
        Assert.NotSame(body.Material, main.Material);

        // Each side panel spans the whole texture; the right one faces right, the main one holds the left.
        foreach (var panel in new[] { main.Mesh!, right.Mesh! })
        {
            // Compared without tolerance, so the panel meshes must use exactly 0 and 1 at their
            // edges.
            Assert.Equal(0f, panel.TexCoords.Min(t => t.X));
            Assert.Equal(1f, panel.TexCoords.Max(t => t.X));
        }
        // The right mesh may hold only right-facing vertices. The main mesh needs just some
        // left-facing ones, since it may carry other surfaces too.
        Assert.All(right.Mesh!.Normals, n => Assert.Equal(Vector3.UnitX, n));
        Assert.Contains(main.Mesh!.Normals, n => n == -Vector3.UnitX);
        // Both flanks map the front of the car to u = 0: the right shows the left's mirror image.
        Assert.Equal(MaxZAtU(main.Mesh, 0f), MaxZAtU(right.Mesh, 0f));
    }

    /// <summary>
    /// Finds the furthest forward z among vertices whose texture u is exactly the given value.
    /// Normals with a y part are skipped, so surfaces of the main decal that face up do not affect
    /// the flank. With no matching vertex the result is float.MinValue.
    /// </summary>
    static float MaxZAtU(Mesh mesh, float u)
    {
        float z = float.MinValue;
        for (int i = 0; i < mesh.VertexCount; i++)
            if (mesh.Normals[i].Y == 0f && mesh.TexCoords[i].X == u) z = MathF.Max(z, mesh.Positions[i].Z);
        return z;
    }

    [Fact]
    public void Paint_colours_reach_the_body_and_parts_materials()
    {
        // Three different colours, so that two swapped channels would show up below.
        var colours = new VehicleColours(Color.Blue, Color.Green, Color.Yellow);
        var car = CarModel.Build(null, colours);
        var body = Child(car, VehicleNames.Body).Owner.GetComponent<MeshRenderer>()!.Material!;
        var parts = Child(car, VehicleNames.Parts).Owner.GetComponent<MeshRenderer>()!.Material!;
        // The body shows the primary colour and the parts the secondary, yet both materials must
        // carry all three as properties.
        Assert.Equal(Color.Blue, body.Colour);
        Assert.Equal(Color.Green, parts.Colour);
        foreach (var material in new[] { body, parts })
        {
            Assert.Equal(Color.Blue, material.GetColor(VehicleNames.PrimaryColour));
            Assert.Equal(Color.Green, material.GetColor(VehicleNames.SecondaryColour));
            Assert.Equal(Color.Yellow, material.GetColor(VehicleNames.TertiaryColour));
        }
        // A second car shares the meshes but keeps its own materials, so recolouring one leaves the other.
        var other = CarModel.Build(null);
        var otherBody = Child(other, VehicleNames.Body).Owner.GetComponent<MeshRenderer>()!;
        Assert.NotSame(body, otherBody.Material);
        Assert.Same(Child(car, VehicleNames.Body).Owner.GetComponent<MeshRenderer>()!.Mesh, otherBody.Mesh);
    }

    [Fact]
    public void Topper_poles_are_hidden_until_a_topper_is_fitted_and_reach_the_mount()
    {
        var car = CarModel.Build(null);
        var poles = Child(car, VehicleNames.TopperPoles).Owner.GetComponent<MeshRenderer>()!;
        Assert.False(poles.Enabled);
        poles.Enabled = true;
        var mount = Child(car, VehicleNames.TopperParent).Position;
        // This height is in the mesh's own space while the mount's is in world space, so the
        // comparison needs the poles to have no vertical offset or scale.
        var top = poles.Mesh!.Bounds.Max.Y;
        // The mount may sit up to 0.06 above the pole tops, or 0.01 below them.
        Assert.InRange(mount.Y - top, -0.01f, 0.06f);
    }
}
