/*
 * Checks how the decal, wheels, trail and topper chosen for a character get onto a vehicle and
 * come off it again. Each test opens a Menus scope, calls Start, takes a vehicle from the object
 * pool and runs CarCustomiser on it, either piece by piece or through ConfigureForCharacter. The
 * item lists and the pool are reached through static members, so items are looked up only after
 * Start. Results are read from the vehicle's renderers and mounts, mostly by reference, which
 * proves exactly which prefab or material was used.
 */
using System.Numerics;
using Game.Tests.Progression;
using LaneRacer.Models;
using LaneRacer.Templates;
using Tinker;

namespace Game.Tests.Progression2;

[Collection("Engine")]
public class CarDressingTests
{
    /// <summary>
    /// Single throws on a missing name and on a duplicate one, so a renamed catalogue entry fails
    /// here and not in a later assertion.
    /// </summary>
    static T Item<T>(T[] items, string name) where T : CarItem => items.Single(i => i.ItemName == name);

    /// <summary>
    /// An object of another type fails at the cast, but a null passes through it and only shows up
    /// at the first use of the car. The car may be one that was pooled earlier rather than a new
    /// one.
    /// </summary>
    static VehicleCar NewCar(string template = VehicleTemplates.Car) =>
        (VehicleCar)ObjectPool.LoadPrefab(TemplateRegistry.Find(template), null)!;

    static Transform Child(Transform parent, string name) => parent.Find(name)!;

    /// <summary>
    /// Looks at direct children only and returns the first with a Poolable, whether or not it is
    /// marked as pooled. The vehicle's own wheel sits on the same mount but is not matched, so null
    /// means that nothing is fitted there.
    /// </summary>
    static Poolable? PooledChild(Transform mount)
    {
        for (int i = 0; i < mount.ChildCount; i++)
            if (mount.GetChild(i).Owner.GetComponent<Poolable>() is { } pooled) return pooled;
        return null;
    }

    /// <summary>Mila, owning and wearing a rotated decal, star wheels, the fire trail and the duck.</summary>
    static CharacterInfo DressMila()
    {
        var mila = Progress.Character("mila");
        foreach (CarItem item in new CarItem[]
                 {
                     Item(DataManager.Decals, "Starry"), Item(DataManager.Wheels, "Star Spokes"),
                     Item(DataManager.Trails, "Fire"), Item(DataManager.Toppers, "Rubber Duck"),
                 })
        {
            // Unlocking has to come first, because Select returns false for a locked item.
            item.Unlock();
            Assert.True(CustomisationStore.Select(mila, item));
        }
        return mila;
    }

    [Fact]
    public void A_dressed_character_shows_its_colours_decal_wheels_trail_and_topper_on_the_car()
    {
        using var menus = new Menus();
        menus.Start();
        var mila = DressMila();
        var car = NewCar();
        // The pennant is the vehicle's own ornament on the topper mount. It is fetched before
        // dressing so the end of the test can check that the topper has hidden it.
        var pennant = Child(car.topperParent!, "Pennant").Owner;

        CarCustomiser.ConfigureForCharacter(car, mila, showTrail: true);

        var starry = Item(DataManager.Decals, "Starry");
        Assert.True(car.mainDecalRenderers!.Enabled);
        Assert.Same(starry.DecalMaterial, car.mainDecalRenderers.Material);
        Assert.True(car.rightDecalRenderer!.Enabled);
        Assert.Same(starry.GetRightSideMaterial(), car.rightDecalRenderer.Material);
        // Starry is a turned decal, so its right side needs a material of its own; sharing the
        // left one would show the picture the wrong way round.
        Assert.NotSame(starry.DecalMaterial, car.rightDecalRenderer.Material);

        var stars = Item(DataManager.Wheels, "Star Spokes");
        Assert.Equal(4, car.wheelParents.Length);
        // Every mount holds two wheels afterwards: the fitted one, active, and the vehicle's own,
        // switched off but still there so that it can be shown again later.
        foreach (var mount in car.wheelParents)
        {
            var wheel = PooledChild(mount!)!;
            Assert.Same(stars.wheelPrefab, wheel.PrefabRef);
            Assert.True(wheel.Owner.ActiveSelf);
            var material = wheel.Owner.GetComponent<MeshRenderer>()!.Material!;
            // The renderer holds the item's own material and not a copy, so the four wheels share
            // one instance and a change to its colour would show on all of them.
            Assert.Same(stars.wheelMaterial, material);
            Assert.Equal(stars.wheelColor, material.Colour);
            Assert.Equal(stars.wheelColor, material.GetColor(WheelModel.ColourProperty));
            Assert.False(Child(mount!, VehicleNames.Wheel).Owner.ActiveSelf);
            Assert.Equal(LayerNames.PLAYER, wheel.Owner.Layer);
        }

        var trail = CarCustomiser.AttachedTrail(car)!;
        Assert.Same(Item(DataManager.Trails, "Fire").trailPrefab, trail.PrefabRef);
        Assert.Equal(CarCustomiser.TrailOffset, trail.Transform.LocalPosition);
        Assert.True(trail.IsPlaying);
        // currentTrail refers to the first effect inside the pooled trail object, not to the
        // pooled object itself, so the two have to be kept in step when a trail is changed.
        Assert.Same(trail.trails[0], car.currentTrail);
        Assert.False(Child(car.trailParent!, "Trail").Owner.ActiveSelf);

        Assert.IsType<TopperPoolable>(car.currentTopper);
        Assert.Same(car.topperParent, car.currentTopper!.Transform.Parent);
        Assert.True(((TopperPoolable)car.currentTopper).topperConnector!.ActiveSelf);
        Assert.All(car.topperPoleRenderers, pole => Assert.True(pole!.Enabled));
        Assert.False(pennant.ActiveSelf);

        var colours = mila.carData!;
        Assert.Equal(colours.primaryColour, car.carCombinedRenderer!.Material!.Colour);
        Assert.Equal(colours.secondaryColour, car.carPartsRenderer!.Material!.Colour);
        Assert.Equal(colours.primaryColour, car.primaryColour);
        menus.Progress.AssertNoErrors();
    }

    [Fact]
    public void Without_a_character_the_car_is_plain_and_the_items_go_back_to_their_pools()
    {
        using var menus = new Menus();
        menus.Start();
        var mila = DressMila();
        var car = NewCar();
        CarCustomiser.ConfigureForCharacter(car, mila, showTrail: true);
        // Both references are taken while the car is still dressed. After the next call the car no
        // longer points to either object, and their pooled state could not be checked.
        var trail = CarCustomiser.AttachedTrail(car)!;
        var topper = car.currentTopper!;

        // showTrail stays true, so the trail can only disappear because there is no character.
        CarCustomiser.ConfigureForCharacter(car, null, showTrail: true);

        Assert.False(car.mainDecalRenderers!.Enabled);
        Assert.False(car.rightDecalRenderer!.Enabled);
        // A plain car does not have empty mounts: the default wheel is fitted as a pooled item
        // like any other. Decal, trail and topper have no such default and are simply taken off.
        var plain = WheelManager.GetDefaultWheel()!;
        Assert.All(car.wheelParents, mount => Assert.Same(plain.wheelPrefab, PooledChild(mount!)!.PrefabRef));
        Assert.Null(CarCustomiser.AttachedTrail(car));
        Assert.True(trail.isPooled);
        Assert.Null(car.currentTrail);
        Assert.Null(car.currentTopper);
        Assert.True(topper.isPooled);
        Assert.All(car.topperPoleRenderers, pole => Assert.False(pole!.Enabled));
    }

    [Fact]
    public void The_same_trail_keeps_its_effect_another_replaces_it_and_no_trail_is_shown_when_not_wanted()
    {
        using var menus = new Menus();
        menus.Start();
        var car = NewCar();
        var fire = Item(DataManager.Trails, "Fire");
        var bubbles = Item(DataManager.Trails, "Bubbles");

        CarCustomiser.SetTrail(car, fire);
        var first = CarCustomiser.AttachedTrail(car)!;
        // Setting the trail that is already attached must keep the same object, so dressing a car
        // twice does not swap a running effect for a new one.
        CarCustomiser.SetTrail(car, fire);
        Assert.Same(first, CarCustomiser.AttachedTrail(car));

        CarCustomiser.SetTrail(car, bubbles);
        var second = CarCustomiser.AttachedTrail(car)!;
        Assert.NotSame(first, second);
        Assert.True(first.isPooled);
        Assert.Same(bubbles.trailPrefab, second.PrefabRef);

        // The crash stops the effect; it fades rather than vanishing.
        CarCustomiser.ShowTrail(car, false);
        Assert.False(second.IsPlaying);
        Assert.True(second.Owner.ActiveSelf);
        CarCustomiser.ShowTrail(car, true);
        Assert.True(second.IsPlaying);

        var mila = Progress.Character("mila");
        bubbles.Unlock();
        CustomisationStore.Select(mila, bubbles);
        // Bubbles is both attached to the car and chosen by the character at this point, so only
        // the false flag can account for the trail being gone.
        CarCustomiser.ConfigureForCharacter(car, mila, showTrail: false);
        Assert.Null(CarCustomiser.AttachedTrail(car));
    }

    [Fact]
    public void A_mirrored_decal_shows_one_material_on_both_sides()
    {
        using var menus = new Menus();
        menus.Start();
        var car = NewCar();
        var stripes = Item(DataManager.Decals, "Racing Stripes");
        CarCustomiser.SetDecal(car, stripes);
        Assert.Same(stripes.DecalMaterial, car.mainDecalRenderers!.Material);
        Assert.Same(stripes.DecalMaterial, car.rightDecalRenderer!.Material);
        // The empty entry is no decal.
        CarCustomiser.SetDecal(car, DataManager.Decals[0]);
        // Index 0 is the empty entry because the default sorts first while nothing else is owned.
        Assert.False(car.mainDecalRenderers.Enabled);
    }

    [Fact]
    public void Fitted_wheels_take_the_size_of_the_vehicles_own_wheels()
    {
        using var menus = new Menus();
        menus.Start();
        var truck = NewCar(VehicleTemplates.BoostVehicle(BoostVehicleKind.MonsterTruck));
        var cherry = Item(DataManager.Wheels, "Cherry");
        CarCustomiser.SetWheels(truck, cherry);
        foreach (var mount in truck.wheelParents)
        {
            var own = Child(mount!, VehicleNames.Wheel);
            // Height is the mesh's half height times the local scale: a mesh of 0.5 at scale 2
            // matches one of 1.0 at scale 1. Both wheels hang from the same mount, so the mount's
            // own scale affects them equally and can be left out. The comparison rounds to three
            // decimals.
            float ownHeight = own.Owner.GetComponent<MeshRenderer>()!.Mesh!.Bounds.Extents.Y * own.LocalScale.Y;
            var fitted = PooledChild(mount!)!;
            float fittedHeight = fitted.Owner.GetComponent<MeshRenderer>()!.Mesh!.Bounds.Extents.Y * fitted.Transform.LocalScale.Y;
            Assert.Equal(ownHeight, fittedHeight, 3);
        }
        // A wheel without a model leaves the vehicle on its own wheels.
        var bare = new Wheel { itemName = "Bare" };
        CarCustomiser.SetWheels(truck, bare);
        // Cherry was still fitted before this call, so the check covers both halves of the change:
        // the old wheel leaves the mount and the vehicle's own wheel is switched on again.
        Assert.All(truck.wheelParents, mount =>
        {
            Assert.Null(PooledChild(mount!));
            Assert.True(Child(mount!, VehicleNames.Wheel).Owner.ActiveSelf);
        });
    }

    [Fact]
    public void A_car_dressed_again_after_the_pool_reuses_its_items_without_leftovers()
    {
        using var menus = new Menus();
        menus.Start();
        var mila = DressMila();
        var car = NewCar();
        CarCustomiser.ConfigureForCharacter(car, mila, showTrail: true);
        // The car goes to the pool still dressed, with no call to ReturnItems first, which is the
        // case that could leave old items on its mounts.
        car.Pool();
        var again = NewCar();
        // The rest of the test depends on getting the same object back; a fresh car would have no
        // leftovers to find.
        Assert.Same(car, again);
        CarCustomiser.ConfigureForCharacter(again, mila, showTrail: true);
        // Exactly one live item per mount is allowed: two would mean that a second wheel was added
        // on top of the first.
        foreach (var mount in again.wheelParents)
            Assert.Single(Enumerable.Range(0, mount!.ChildCount), i => mount.GetChild(i).Owner.GetComponent<Poolable>() is { isPooled: false });
        // Stricter than the wheel check, since a trail that is marked as pooled but still hangs
        // from the mount would be counted too.
        Assert.Single(Enumerable.Range(0, again.trailParent!.ChildCount), i => again.trailParent.GetChild(i).Owner.GetComponent<TrailPoolable>() != null);
        CarCustomiser.ReturnItems(again);
        Assert.Null(CarCustomiser.AttachedTrail(again));
        Assert.Null(again.currentTopper);
        // PooledChild ignores the pooled flag, so null here means the wheels have really left the
        // mounts and are not just marked as returned.
        Assert.All(again.wheelParents, mount => Assert.Null(PooledChild(mount!)));
    }
}
