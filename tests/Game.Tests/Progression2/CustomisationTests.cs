/*
 * Covers the catalogue of car items and the managers around it: list order and prices, buying with
 * studs, choosing per character, the cars on offer, painted materials and the marks for new items.
 * Tests start from a Menus scope, whose Start makes the lists in DataManager available, and then
 * act through CustomisationStore, CarManager or the items themselves. Owning an item is shared by
 * all characters, while the choice is saved for each one. A run controller matters in several
 * tests: without it CarManager offers no cars and an unlock is not reported.
 */
using Game.Tests.Progression;
using Ospreyvale;
using Tinker;

namespace Game.Tests.Progression2;

[Collection("Engine")]
public class CustomisationTests
{
    /// <summary>
    /// Fails on a missing name as well as on a duplicate, so each lookup also checks that the name
    /// is unique in its list.
    /// </summary>
    static T Item<T>(T[] items, string name) where T : CarItem => items.Single(i => i.ItemName == name);

    [Fact]
    public void The_shipped_items_load_whole_and_list_owned_and_default_first_then_cheapest()
    {
        using var menus = new Menus();
        menus.Start();

        // These are complete lists in their exact order, so adding an item, or changing a price
        // enough to move one, means changing the expected names too.
        Assert.Equal(["", "Racing Stripes", "Starry", "Zigzag", "Chequered", "Hot Flames", "Thunder",
            "junoPallory", "milaPallory", "ottoPallory", "rosiePallory", "tillyPallory"], DataManager.Decals.Select(d => d.ItemName));
        // Wheels alike in all but name list in reverse name order.
        Assert.Equal(["", "Cherry", "Star Spokes", "Minty", "Mud Monsters", "Daisy", "Golden"], DataManager.Wheels.Select(w => w.ItemName));
        Assert.Equal(["Bubbles", "Sparkles", "Confetti", "Fire", "Rainbow"], DataManager.Trails.Select(t => t.ItemName));
        Assert.Equal(["Traffic Cone", "Antenna", "Rubber Duck", "Lucky Star", "Propeller Cap", "Royal Crown"],
            DataManager.Toppers.Select(t => t.ItemName));

        // Every item has what the car needs to show it; only the empty decal stands for none.
        Assert.All(DataManager.Decals.Skip(1), d => Assert.NotNull(d.DecalMaterial?.Texture));
        Assert.Null(DataManager.Decals[0].DecalMaterial);
        Assert.All(DataManager.Wheels, w => Assert.NotNull(w.wheelPrefab));
        // The component can only be read from an instance, so each prefab is instantiated first.
        // IsType wants the exact type and also fails when there is no Poolable.
        Assert.All(DataManager.Trails, t => Assert.IsType<TrailPoolable>(World.Instantiate(t.trailPrefab!).GetComponent<Poolable>()));
        Assert.All(DataManager.Toppers, t => Assert.IsType<TopperPoolable>(World.Instantiate(t.topperPrefab!).GetComponent<Poolable>()));
        // The wheel with the empty name is a real wheel with a prefab, unlike the empty decal,
        // which has no material.
        Assert.Same(DataManager.Wheels[0], WheelManager.GetDefaultWheel());
        menus.Progress.AssertNoErrors();

        // Buying puts the item first.
        var rainbow = Item(DataManager.Trails, "Rainbow");
        // The sort is asked for explicitly here. After CustomisationStore.Purchase the bought item
        // is already in front without such a call.
        rainbow.Unlock();
        DataManager.OrderByUnlocked();
        Assert.Same(rainbow, DataManager.Trails[0]);
    }

    /// <summary>
    /// The rows rise in the same order as the wheel list, and the empty name is the default wheel,
    /// which costs nothing.
    /// </summary>
    [Theory]
    [InlineData("Cherry", 100)]
    [InlineData("Minty", 2400)]
    [InlineData("Daisy", 7200)]
    [InlineData("Golden", 19200)]
    [InlineData("", 0)]
    public void Shipped_wheels_cost_their_quality(string wheel, int price)
    {
        using var menus = new Menus();
        menus.Start();
        Assert.Equal(price, Item(DataManager.Wheels, wheel).GetPrice());
    }

    [Fact]
    public void Items_bought_and_chosen_per_character_survive_a_restart()
    {
        using var menus = new Menus();
        menus.Start();
        menus.Wallet.EarnCurrency(3000, "test");
        var mila = Progress.Character("mila");
        var otto = Progress.Character("otto");
        var duck = Item(DataManager.Toppers, "Rubber Duck");
        var crown = Item(DataManager.Toppers, "Royal Crown");

        bool bought = false, refused = false;
        // Purchase reports through one callback for success and another for refusal, and the one
        // that applies has run by the time it returns. The one that is not expected is passed as
        // null.
        CustomisationStore.Purchase(mila, duck, () => bought = true, null);
        Assert.True(bought);
        // 3000 earned and 600 left puts the duck at 2400. The 600 is also the balance that proves
        // too small for the crown below.
        Assert.Equal(600, menus.Wallet.TotalStuds.Value);
        // Buying also puts the item on the buyer, but on nobody else: otto may use the duck from
        // now on, yet still wears nothing.
        Assert.Equal("Rubber Duck", mila.saveDetails!.currentTopperName.Value);
        Assert.Equal("", otto.saveDetails!.currentTopperName.Value);
        Assert.Same(duck, DataManager.Toppers[0]);

        // An owned item can be chosen by anyone; a locked one by no one; too few studs buy nothing.
        Assert.True(CustomisationStore.Select(otto, duck));
        Assert.False(CustomisationStore.Select(mila, crown));
        CustomisationStore.Purchase(mila, crown, null, () => refused = true);
        Assert.True(refused);
        Assert.False(crown.Unlocked);
        Assert.Equal(600, menus.Wallet.TotalStuds.Value);
        // Neither the refused choice nor the refused purchase of the crown may disturb what the
        // character was wearing.
        Assert.Same(duck, TopperManager.GetCurrentTopper(mila));

        menus.Restart();

        // Characters and items are looked up again, so the checks read what was loaded from the
        // save and not objects held since before the restart.
        mila = Progress.Character("mila");
        otto = Progress.Character("otto");
        duck = Item(DataManager.Toppers, "Rubber Duck");
        Assert.True(duck.Unlocked);
        Assert.False(Item(DataManager.Toppers, "Royal Crown").Unlocked);
        Assert.Same(duck, TopperManager.GetCurrentTopper(mila));
        Assert.Same(duck, TopperManager.GetCurrentTopper(otto));
        // The duck is owned for everyone, but juno never chose one, so owning an item must not
        // count as wearing it.
        Assert.Null(TopperManager.GetCurrentTopper(Progress.Character("juno")));
        Assert.Equal(600, menus.Wallet.TotalStuds.Value);
    }

    [Fact]
    public void A_car_bought_from_elsewhere_or_a_custom_item_cannot_be_bought_with_studs()
    {
        using var menus = new Menus();
        menus.Start();
        // The balance is large so that the refusal points to the kind of item and not to a lack of
        // studs; the unchanged total then shows that nothing was charged.
        menus.Wallet.EarnCurrency(50000, "test");
        bool refused = false;
        // Cars and level decals come with their characters.
        CustomisationStore.Purchase(Progress.Character("mila"), Progress.Character("otto").carData!, null, () => refused = true);
        Assert.True(refused);
        Assert.Equal(50000, menus.Wallet.TotalStuds.Value);
    }

    [Fact]
    public void The_car_that_comes_with_a_bought_character_is_not_reported_as_a_customisation_bought()
    {
        using var menus = new Menus();
        menus.Start();
        var events = new List<string>();
        ProgressionAnalytics.Sink = (name, parameter, value) => events.Add(name);
        // The tutorial has to be finished first. Until then no unlock is reported at all, and the
        // check for a missing event would pass without proving anything.
        menus.Progress.AddRunController().CompleteTutorial();
        var otto = Progress.Character("otto");
        Assert.False(otto.carData!.Unlocked);

        // Unlocking the character unlocks its car as a side effect, as the checks before and after
        // show. That inner unlock is the one that must stay out of the analytics.
        CharacterManager.UnlockCharacter(otto);

        Assert.True(otto.carData.Unlocked);
        Assert.DoesNotContain(ProgressionAnalytics.CustomizationPurchased, events);
    }

    /// <summary>
    /// The three rows are no run controller, a controller with the tutorial still open, and a
    /// controller with it done. Only the last one reports, but the wheel is unlocked and saved in
    /// all three.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void Unlocking_is_reported_only_once_the_first_race_is_done(bool runController, bool tutorialDone, bool reported)
    {
        using var menus = new Menus();
        menus.Start();
        var events = new List<string>();
        // Each event is flattened to name:parameter=value, so one string comparison covers all
        // three parts.
        ProgressionAnalytics.Sink = (name, parameter, value) => events.Add(name + ":" + parameter + "=" + value);
        if (runController)
        {
            var game = menus.Progress.AddRunController();
            if (tutorialDone) game.CompleteTutorial();
        }
        var minty = Item(DataManager.Wheels, "Minty");
        minty.Unlock();
        Assert.True(minty.Unlocked);
        // The key is made of the item's name, its kind and a suffix. Changing any part would leave
        // ownership that players have already saved under the old key unread.
        Assert.True(OVPlayerPrefs.GetBool("Minty_wheel_unlocked"));
        Assert.Equal(reported ? ["customization_purchased:customization=Wheel_Minty"] : [], events);

        // Unlocking again sends nothing and writes nothing.
        OVPlayerPrefs.DeleteKey("Minty_wheel_unlocked");
        // The item is still unlocked in memory while its saved key has just been deleted. If the
        // key stays away, the second call stopped before writing.
        minty.Unlock();
        Assert.False(OVPlayerPrefs.HasKey("Minty_wheel_unlocked"));
        Assert.Equal(reported ? 1 : 0, events.Count);
    }

    [Fact]
    public void The_cars_on_offer_follow_the_game_mode_and_the_roster()
    {
        // The roster has one plain character, one hidden and one of another game type, so each
        // reason for leaving out a car has its own case. The extra text is spliced into the
        // character's entry, which is why it begins with a comma.
        using var menus = new Menus(Catalogue.Of(
            Catalogue.Character("ada"),
            Catalogue.Character("bo", """, "hiddenCharacter": true"""),
            Catalogue.Character("cy", """, "gameType": "Rarevad" """)), "0");
        menus.Start();
        // No run controller: no game mode, so no cars.
        Assert.Empty(CarManager.Cars);

        // Adding the controller is enough to fill the list. bo is left out because it is hidden
        // and not owned, cy because of its game type.
        menus.Progress.AddRunController();
        Assert.Equal(["ada_Car"], CarManager.Cars.Select(c => c.ItemName));

        // A hidden character's car is offered once the character is owned; the roster tells the car list.
        Progress.Character("bo").saveDetails!.Unlock(0);
        CharacterManager.UpdateAvailableCharacters(false);
        Assert.Equal(["ada_Car", "bo_Car"], CarManager.Cars.Select(c => c.ItemName));

        var ada = Progress.Character("ada");
        Assert.Same(ada.carData, CarManager.GetCarDataForCharacter(ada));
        // A character can drive another's car as long as that car is on offer. The choice is
        // stored by name, so it has to be checked against the current list when read.
        ada.saveDetails!.currentCarName.Value = "bo_Car";
        Assert.Equal("bo_Car", CarManager.GetCurrentCarName(ada));
        // A car not on offer falls back to the character's own.
        ada.saveDetails.currentCarName.Value = "cy_Car";
        Assert.Same(ada.carData, CarManager.GetCarDataForCharacter(ada));
        // Having no character is a valid input: it gives no car and an empty name instead of an
        // exception.
        Assert.Null(CarManager.GetCarDataForCharacter(null));
        Assert.Equal("", CarManager.GetCurrentCarName(null));

        CarManager.Shutdown();
        Assert.Empty(CarManager.Cars);
        // The same call refreshed the list earlier in the test. After Shutdown it must leave it
        // empty, which shows that the car list no longer follows the roster.
        CharacterManager.UpdateAvailableCharacters(false);
        Assert.Empty(CarManager.Cars);
    }

    [Fact]
    public void Each_car_paints_one_material_per_kind_of_renderer_and_keeps_it_until_shutdown()
    {
        using var menus = new Menus();
        menus.Start();
        var mila = Progress.Character("mila").carData!;
        var otto = Progress.Character("otto").carData!;
        var body = new Material(Color.White) { Name = "Body" };

        // The last argument picks the kind of renderer: true gives the body, with the primary
        // colour as its main colour, and false the parts, with the secondary one. The material
        // passed in is only a template and stays white.
        var painted = CarManager.ColorMaterialForCar(mila, body, true)!;
        Assert.NotSame(body, painted);
        Assert.Equal(Color.White, body.Colour);
        Assert.Equal(mila.primaryColour, painted.Colour);
        Assert.Equal(mila.primaryColour, painted.GetColor("_PrimaryColour"));
        Assert.Equal(mila.secondaryColour, painted.GetColor("_SecondaryColour"));
        Assert.Equal(mila.tertiaryColour, painted.GetColor("_TertiaryColour"));
        // A different template is passed on purpose. The painted material is kept per car and
        // kind, so after the first call the template no longer matters.
        Assert.Same(painted, CarManager.ColorMaterialForCar(mila, new Material(), true));

        var parts = CarManager.ColorMaterialForCar(mila, body, false)!;
        Assert.NotSame(painted, parts);
        Assert.Equal(mila.secondaryColour, parts.Colour);
        var jet = CarManager.ColorMaterialForJet(mila, body)!;
        Assert.NotSame(painted, jet);
        Assert.Equal(otto.primaryColour, CarManager.ColorMaterialForCar(otto, body, true)!.Colour);
        // Without a car there is nothing to paint, and the caller gets back the very material it
        // passed in. Changing that result would change the template.
        Assert.Same(body, CarManager.ColorMaterialForCar(null, body, true));

        CarManager.Shutdown();
        // Shutdown drops the kept materials, so the next request paints a new one.
        Assert.NotSame(painted, CarManager.ColorMaterialForCar(mila, body, true));
    }

    [Fact]
    public void New_items_are_flagged_until_seen_and_a_newly_earned_level_decal_is_new_again()
    {
        using var menus = new Menus();
        menus.Start();
        menus.Progress.AddRunController();
        Assert.NotEmpty(CarManager.Cars);
        Assert.True(DataManager.IsNewItemAvailable());

        DataManager.MarkAllAsViewed(CarManager.Cars);
        DataManager.MarkAllAsViewed(DecalManager.AvailableDecals);
        DataManager.MarkAllAsViewed(DataManager.Wheels);
        DataManager.MarkAllAsViewed(DataManager.Trails);
        // Only the toppers are still unseen here, so this proves that they count on their own
        // towards the flag.
        Assert.True(DataManager.IsNewItemAvailable());
        DataManager.MarkAllAsViewed(DataManager.Toppers);
        Assert.False(DataManager.IsNewItemAvailable());

        // The flag was down just before, so it is the unlocking itself that makes a level decal
        // count as new.
        Progress.Character("juno").decal!.Unlock();
        Assert.True(DataManager.IsNewItemAvailable());
    }

    [Fact]
    public void Painted_decals_have_a_picture_and_only_a_turned_decal_flips_it_for_the_right_side()
    {
        using var menus = new Menus();
        menus.Start();
        var flames = Item(DataManager.Decals, "Hot Flames");
        var stripes = Item(DataManager.Decals, "Racing Stripes");
        var texture = flames.DecalMaterial!.Texture!;
        Assert.Same(texture, flames.Decal1);
        int opaque = 0;
        // Pixels are four bytes each with the opacity last, so the loop starts at 3 and steps by
        // 4.
        for (int i = 3; i < texture.Pixels.Length; i += 4)
            if (texture.Pixels[i] > 200) opaque++;
        // Between a tenth and nine tenths must be painted, which rules out both a blank picture
        // and a solid block. For 100 by 100 pixels that is 1000 to 9000.
        Assert.InRange(opaque, texture.Width * texture.Height / 10, texture.Width * texture.Height * 9 / 10);

        Assert.Same(flames.DecalMaterial, flames.GetRightSideMaterial());

        // Juno's bolt is turned, and its picture is not the same both ways round.
        var bolt = Item(DataManager.Decals, "junoPallory");
        texture = bolt.DecalMaterial!.Texture!;
        var right = bolt.GetRightSideMaterial()!;
        Assert.NotSame(bolt.DecalMaterial, right);
        // The flipped material is made once and then reused, so asking again does not build
        // another texture.
        Assert.Same(right, bolt.GetRightSideMaterial());
        var turned = right.Texture!;
        int differ = 0;
        for (int y = 0; y < texture.Height; y += 3)
            for (int x = 0; x < texture.Width; x += 5)
            {
                // Column x on one side must equal column Width - 1 - x on the other: at a width of
                // 100, column 0 matches column 99. Every third row and fifth column is enough of a
                // sample.
                Assert.Equal(texture.GetPixel(x, y), turned.GetPixel(texture.Width - 1 - x, y));
                if (texture.GetPixel(x, y) != turned.GetPixel(x, y)) differ++;
            }
        // A symmetrical picture would pass the mirror check even if it had never been flipped.
        // More than 20 differing samples show that the flip really changed something.
        Assert.True(differ > 20);
        Assert.Same(stripes.DecalMaterial, stripes.GetRightSideMaterial());
    }
}
