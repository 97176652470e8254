/*
 * Checks the order in which GameLoader creates and tears down the progression controllers, and
 * that both really happen. The test first compares the two lists by name, then boots the main
 * scene headless to see the controllers' static state filled, and at last destroys them to see it
 * emptied.
 */
using Game.Tests.Progression;
using LaneRacer;
using Tinker;

namespace Game.Tests.Progression2;

[Collection("Engine")]
public class StartupOrderTests
{
    /// <summary>
    /// Only the order among these names is fixed here; InOrderOf drops other controllers that stand
    /// between them.
    /// </summary>
    static readonly string[] ProgressionOrder =
        ["DataManager", "GameRateNews", "PersistentManager", "CharacterManager", "CarManager", "DailyRewardManager", "NorvikManager"];

    /// <summary>
    /// The start-up order reversed, with NewsManager put in front.
    /// </summary>
    static readonly string[] TeardownOrder =
        ["NewsManager", "NorvikManager", "DailyRewardManager", "CarManager", "CharacterManager", "PersistentManager", "GameRateNews", "DataManager"];

    /// <summary>The names in the order given, skipping those the list does not have.</summary>
    static List<string> InOrderOf(IEnumerable<string> names, string[] wanted) => names.Where(wanted.Contains).ToList();

    [Fact]
    public void Start_up_creates_the_customisation_reward_and_challenge_controllers_after_the_roster()
    {
        using var progress = new Progress();
        // A missing or doubled controller fails this too, since the filtered list would differ in
        // length.
        Assert.Equal(ProgressionOrder, InOrderOf(GameLoader.Controllers.Select(c => c.Name), ProgressionOrder));
        var names = GameLoader.Controllers.Select(c => c.Name).ToList();
        Assert.Equal(["OVPlayerPrefs", "OVAudioManager"], names.Take(2));
        Assert.Equal("NorvikManager", names[^1]);
        Assert.Equal(TeardownOrder, InOrderOf(GameLoader.Teardown.Select(t => t.Name), TeardownOrder));

        var host = new HeadlessHost(GameContent.CreateHooks());
        host.Boot(LaneRacer.Scenes.MainScene.Name);
        host.RunFrames(2);

        Assert.Equal(["mila_Car", "otto_Car", "juno_Car", "tilly_Car", "rosie_Car"], CarManager.Cars.Select(c => c.ItemName));
        Assert.Single(NewsManager.Items.OfType<DailyRewardNews>());
        Assert.NotNull(GameRateNews.hasShownRateUsPrompt);
        Assert.NotNull(DailyRewardManager.currentDay);
        Assert.NotNull(NorvikManager.norvikProgress);
        progress.AssertNoErrors();

        // The static fields must be empty afterwards, or the next start would meet state from this
        // one.
        Scenes.FindFirst<GameLoader>()!.DestroyOtherControllers();
        Assert.Empty(NewsManager.Items);
        Assert.Empty(CarManager.Cars);
        Assert.Null(DailyRewardManager.currentDay);
        Assert.Null(GameRateNews.hasShownRateUsPrompt);
        Assert.Null(NorvikManager.norvikProgress);
    }
}
