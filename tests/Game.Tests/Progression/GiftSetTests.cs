using Ospreyvale;
using Tinker;

namespace Game.Tests.Progression;

/// <summary>Gift sets as authored data: what they find in the catalogue, and what opening one gives.</summary>
[Collection("Engine")]
public class GiftSetTests
{
    [Fact]
    public void A_set_keeps_what_the_catalogue_holds_reports_the_rest_and_gives_it_without_a_bonus()
    {
        using var progress = new Progress(Catalogue.With(
            [
                Catalogue.Character("ada", """, "unlockedByDefault": true """),
                Catalogue.Character("bo", """, "isGift": true, "giftUnlockableSet": "Data/GiftSets/BoGift" """),
                Catalogue.Character("cy", """, "isGift": true, "giftUnlockableSet": "Data/GiftSets/CyGift" """),
            ],
            "", """, { "itemName": "Fast" } """), "0");
        progress.AddContent("Data/GiftSets/BoGift.json", """
            { "characters": [ "bo", "nobody" ], "decals": [ "Missing" ], "wheels": [ "Fast" ], "studBonus": 0 }
            """);
        // A set that leaves out its own character could be opened again and again.
        progress.AddContent("Data/GiftSets/CyGift.json", """{ "wheels": [ "Fast" ] }""");
        progress.Start();

        var bo = Progress.Character("bo");
        var set = bo.giftUnlockableSet!;
        Assert.Equal(["bo"], set.characters.Select(c => c.characterName));
        Assert.Equal(["Fast"], set.ContentList().Select(i => i.ItemName));
        Assert.Equal(3, progress.Log.Of(LogKind.Error).Count());
        Assert.Contains(progress.Log.Of(LogKind.Error), m => m.Contains("'nobody'"));
        Assert.Contains(progress.Log.Of(LogKind.Error), m => m.Contains("'Missing'"));
        Assert.Contains(progress.Log.Of(LogKind.Error), m => m.Contains("CyGift") && m.Contains("does not give the character"));
        // The authored bonus is stored on first load, so a later change of the asset does not change a player's gift.
        Assert.Equal(0, OVPlayerPrefs.GetInt("BoGift (ZQV.UnlockableSet)StudBonus", -1));

        set.Unlock();

        Assert.True(bo.Unlocked);
        Assert.True(set.wheels[0].Unlocked);
        Assert.False(set.ClaimStudBonus());
        Assert.Equal(0, progress.Wallet.TotalStuds.Value);
        Assert.False(OVPlayerPrefs.HasKey("BoGiftStuds_Collected"));
    }
}
