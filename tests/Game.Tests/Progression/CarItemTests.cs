/*
 * Checks what car items cost, how lists of them are ordered, and how their owned and viewed flags
 * reach the preference store. The pricing and comparer tests work on bare Wheel objects, while the
 * others build a Progress around a small catalogue, call Start, and then read the lists held
 * statically by DataManager. Because that state is static, the class joins the "Engine"
 * collection, whose tests xUnit does not run in parallel with each other.
 */
using Ospreyvale;

namespace Game.Tests.Progression;

[Collection("Engine")]
public class CarItemTests
{
    /// <summary>
    /// A price of -1 leaves the cost to the quality, while 0 is a real fixed price: an Epic wheel
    /// fixed at 0 costs 0 rather than 10800.
    /// </summary>
    static Wheel NewWheel(string name, CarItem.Quality quality = CarItem.Quality.Common, bool unlocked = false, int price = -1) =>
        new() { itemName = name, quality = quality, Unlocked = unlocked, overridePrice = price };

    [Theory]
    [InlineData(CarItem.Quality.Common, -1, 2400)]
    [InlineData(CarItem.Quality.Rare, -1, 7200)]
    [InlineData(CarItem.Quality.Epic, -1, 10800)]
    [InlineData(CarItem.Quality.Vauntary, -1, 19200)]
    [InlineData(CarItem.Quality.Discounted, -1, 100)]
    [InlineData(CarItem.Quality.None, -1, 0)]
    [InlineData((CarItem.Quality)9, -1, 0)]
    [InlineData(CarItem.Quality.Epic, 0, 0)]
    [InlineData(CarItem.Quality.Common, 350, 350)]
    public void Items_cost_their_quality_unless_a_price_is_fixed(CarItem.Quality quality, int fixedPrice, int price) =>
        Assert.Equal(price, NewWheel("W", quality, price: fixedPrice).GetPrice());

    [Fact]
    public void Wheels_alike_but_for_the_name_list_in_reverse_name_order_behind_owned_ones()
    {
        var blue = NewWheel("Blue");
        var red = NewWheel("Red");
        var owned = NewWheel("Amber", unlocked: true);
        var cheap = NewWheel("Zinc", CarItem.Quality.Discounted);
        // The input is shuffled so that each rule has work to do: ownership puts Amber first,
        // price puts Zinc (100) before the Common pair (2400 each), and only then does the name
        // decide, with Red before Blue.
        var sorted = new List<CarItem> { blue, cheap, red, owned }.OrderBy(w => w, CarItemComparer.Instance).ToList();
        Assert.Equal([owned, cheap, red, blue], sorted);
    }

    [Fact]
    public void Wheels_of_every_mix_of_owned_quality_and_price_fall_into_one_consistent_order()
    {
        // The mix includes a near tie on purpose: Fig is Common but fixed at 7200, the same price
        // Elm gets from being Rare.
        var wheels = new List<Wheel>
        {
            NewWheel(""), NewWheel("Apple", unlocked: true), NewWheel("Berry", CarItem.Quality.Rare, unlocked: true),
            NewWheel("Cocoa", unlocked: true), NewWheel("Dune", price: 50), NewWheel("Elm", CarItem.Quality.Rare),
            NewWheel("Fig", price: 7200), NewWheel("Gum", CarItem.Quality.Epic, unlocked: true),
        };
        int Sign(CarItem a, CarItem b) => Math.Sign(CarItemComparer.Instance.Compare(a, b));
        foreach (var a in wheels)
            foreach (var b in wheels)
            {
                // Swapping the arguments must negate the sign. When a and b are the same wheel
                // this also forces the result to be 0.
                Assert.Equal(-Sign(b, a), Sign(a, b));
                // If a sorts before b and b before c, then a must sort before c; a comparer that
                // breaks this gives sorts that depend on the input order.
                foreach (var c in wheels)
                    if (Sign(a, b) < 0 && Sign(b, c) < 0) Assert.True(Sign(a, c) < 0, a.ItemName + " < " + b.ItemName + " < " + c.ItemName);
            }
    }

    [Fact]
    public void Decals_list_no_decal_first_then_plain_decals_then_level_decals()
    {
        using var progress = new Progress(Catalogue.With(
            [Catalogue.Character("ada", """, "decal": {} """), Catalogue.Character("bo", """, "decal": {} """)],
            decals: """, { "itemName": "Stars", "quality": "Rare" }, { "itemName": "Flames" } """,
            wheels: ""), "0");
        progress.Start();
        // A level decal is named after its character plus "Pallory". Flames comes before Stars
        // because it has the default quality and Stars is Rare.
        Assert.Equal(["", "Flames", "Stars", "adaPallory", "boPallory"], DataManager.Decals.Select(d => d.ItemName));

        // Owned comes first of all.
        Progress.Character("bo").decal!.Unlock();
        // The list is sorted again by this call, so the order after an unlock is checked only once
        // it has run.
        DataManager.OrderByUnlocked();
        Assert.Equal(["", "boPallory", "Flames", "Stars", "adaPallory"], DataManager.Decals.Select(d => d.ItemName));
    }

    [Fact]
    public void A_newly_earned_level_decal_shows_as_new_and_viewing_it_is_saved_once()
    {
        using var progress = new Progress(Catalogue.Of(Catalogue.Character("ada", """, "decal": {} """)), "0");
        progress.Start();
        var decal = Progress.Character("ada").decal!;
        Assert.Equal(0, decal.GetPrice());
        // Unseen counts as new, owned or not.
        Assert.True(DataManager.IsNewItemAvailable(DataManager.Decals));
        DataManager.MarkAllAsViewed(DataManager.Decals);
        Assert.False(DataManager.IsNewItemAvailable(DataManager.Decals));

        // Everything was marked as viewed just above, so the decal can only count as new again
        // because Unlock clears its viewed flag.
        decal.Unlock();
        Assert.True(decal.Unlocked);
        Assert.False(decal.Viewed);
        Assert.Equal(1, OVPlayerPrefs.GetInt("ada_level"));
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, OVPlayerPrefs.GetInt("ada_viewed", -1));
        Assert.True(DataManager.IsNewItemAvailable(DataManager.Decals));

        DataManager.MarkAllAsViewed(DataManager.Decals);
        Assert.Equal(1, OVPlayerPrefs.GetInt("ada_viewed"));
        Assert.False(DataManager.IsNewItemAvailable(DataManager.Decals));

        // Once the saved flag says seen, marking again changes nothing, whatever is in memory.
        decal.Viewed = false;
        decal.MarkAsViewed();
        Assert.False(decal.Viewed);
    }

    [Fact]
    public void The_debug_unlock_owns_every_item_of_a_category_and_only_that_category()
    {
        using var progress = new Progress(Catalogue.With(
            [Catalogue.Character("ada")],
            decals: """, { "itemName": "Stars" } """,
            wheels: """, { "itemName": "Chrome" }, { "itemName": "Ghost", "hidden": true } """), "0");
        progress.Start();
        DataManager.DebugUnlockAllOfXTypeCarItems(DataManager.WHEELS_CATEGORY);
        // This covers the listed wheels only, and the hidden Ghost is not among them.
        Assert.All(DataManager.Wheels, w => Assert.True(w.Unlocked));
        Assert.DoesNotContain(DataManager.Wheels, w => w.itemName == "Ghost");
        Assert.False(DataManager.Decals.Single(d => d.itemName == "Stars").Unlocked);

        DataManager.DebugUnlockAllCarCustomisations();
        Assert.True(DataManager.Decals.Single(d => d.itemName == "Stars").Unlocked);
    }
}
