using System.Globalization;

namespace ZQV;

/// <summary>
/// Every analytics event the game sends, with its parameter and value form, in one place so that
/// each sender only says when.
/// </summary>
public static class AnalyticsEvents
{
    public const string RaceTime = "race_time";
    public const string RaceTimeParameter = "time";
    public const string StudsCollected = "studs_collected";
    public const string StudsParameter = "studs";
    public const string CustomizationPurchased = "customization_purchased";
    public const string CustomizationParameter = "customization";
    public const string TutorialRaceStart = "tutorial_race_start";
    public const string TutorialRaceComplete = "tutorial_race_complete";
    public const string TutorialRaceTimeParameter = "tutorial_race_time";
    public const string CustomizationFirstOpened = "tutorial_customization_first_time_opened";
    public const string CustomizationButton = "button_car_customization";

    static AnalyticsController? Controller => AnalyticsController.Instance;

    /// <summary>The end of a run: its time from the second run on, then always its studs.</summary>
    public static void RunEnded(int totalRounds, double raceSeconds, int studs)
    {
        var analytics = Controller;
        if (analytics == null) return;
        if (totalRounds >= 2)
            analytics.LogEvent(RaceTime, RaceTimeParameter, AnalyticsController.RoundDouble(raceSeconds).ToString(CultureInfo.InvariantCulture));
        analytics.LogEvent(StudsCollected, StudsParameter, AnalyticsController.RoundInt(studs).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A customisation item became unlocked; <paramref name="itemClass"/> is its class name ("Topper", "Wheel", ...).</summary>
    public static void ItemUnlocked(string itemClass, string itemName) =>
        Controller?.LogEvent(CustomizationPurchased, CustomizationParameter, itemClass + "_" + itemName);

    public static void TutorialStarted() => Controller?.LogEvent(TutorialRaceStart);

    public static void TutorialCompleted(double tutorialSeconds) =>
        Controller?.LogEvent(TutorialRaceComplete, TutorialRaceTimeParameter, AnalyticsController.RoundDouble(tutorialSeconds));

    /// <summary>Car customisation was opened from the character panel; the first opening has its own event.</summary>
    public static void CustomizationOpened(bool firstTime) =>
        Controller?.LogEvent(firstTime ? CustomizationFirstOpened : CustomizationButton);
}
