using Ospreyvale;
using Tamrix.IntegrationSDK;
using Tinker;

/// <summary>
/// Decides when to remind the player to look up and to take breaks: a start-of-session reminder on
/// some application starts and a take-a-break tip on some run ends. Thresholds and texts can be
/// changed by the licensor's remote custom values.
/// </summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2480)]
public static class MessagingManager
{
    public const string MESSAGINGMANAGER_STARTED_SESSIONS = PlayerKeys.StartedSessions;
    public const string APPLICATION_VERSION = PlayerKeys.ApplicationVersion;

    public const string OnUpdateKey = "bJVQonUpdate";
    public const string OnInstallKey = "JVQonInstall";
    public const string StartSessionKey = "JVQstartSession";
    public const string StartTitleKey = "JVQstartSessionMessageTitle";
    public const string StartBodyKey = "JVQstartSessionMessageBody";
    public const string GameOverMessageKey = "JVQgameOverMessage";
    public const string ContinuousPlayFirstKey = "JVQcontinuousPlayFirst";
    public const string ContinuousPlayRepeatedKey = "JVQcontinuousPlayRepeated";

    public const string TitleTerm = "Wellbeing/PopupTitle";
    public const string BodyTerm = "Wellbeing/PopupText";
    public const string TipTerm = "Wellbeing/Activities";

    public const string DefaultTitle = "Look up!!";
    public const string DefaultBody = "Make sure you don't bump into anything in the physical world!!";
    public const string DefaultTip = "Mix gaming with other activities and take a break!!";

    public const int DefaultStartSessionInterval = 5;
    public const int DefaultContinuousPlayFirst = 20;
    public const int DefaultContinuousPlayRepeated = 60;

    /// <summary>Races started since the tip was last shown.</summary>
    public static int continuousPlays;
    /// <summary>Application starts counted for the start reminder; -1 until this start is counted.</summary>
    public static int startedSessions = -1;
    /// <summary>The minute of play at which the minute rule last showed the tip.</summary>
    public static int firstPopupTime;
    /// <summary>The repeat cycle in which the tip was last shown.</summary>
    public static int lastGameOverPopupShownCycle;

    static ConfigurationManager Remote => TamrixRoot.ConfigurationManager;

    /// <summary>Counts this application start. A new install or version restarts the count at 0.</summary>
    public static void sessionStarted()
    {
        OVPlayerPrefs.Init();
        var running = AppInfo.Version;
        startedSessions = OVPlayerPrefs.GetInt(MESSAGINGMANAGER_STARTED_SESSIONS, PlayerKeys.StartedSessionsDefault);
        if (OVPlayerPrefs.GetString(APPLICATION_VERSION, running) != running) startedSessions = -1;
        if (!Remote.GetCustomBool(OnUpdateKey, true)) startedSessions = 0;
        if (startedSessions == -1 && !Remote.GetCustomBool(OnInstallKey, true)) startedSessions = 0;
        startedSessions += 1;
        OVPlayerPrefs.SetString(APPLICATION_VERSION, running);
        OVPlayerPrefs.SetInt(MESSAGINGMANAGER_STARTED_SESSIONS, startedSessions);
        OVPlayerPrefs.Save();
    }

    /// <summary>Whether the start-of-session reminder is due now, with its texts.</summary>
    public static bool CanShowPopupStart(out string title, out string body)
    {
        title = Text(StartTitleKey, TitleTerm, DefaultTitle);
        body = Text(StartBodyKey, BodyTerm, DefaultBody);
        int interval = Remote.GetCustomInt(StartSessionKey, DefaultStartSessionInterval);
        if (interval == 0) return startedSessions == 0;
        // -1 divides every count, so it means "every start".
        return startedSessions % interval == 0;
    }

    /// <summary>A race started.</summary>
    public static void gameStarted() => continuousPlays += 1;

    /// <summary>Whether the end-of-run panel shows the take-a-break tip, with its text.</summary>
    public static bool CanShowPopupGameOver(out string text) =>
        CanShowPopupGameOver((int)(Clock.RealTimeSinceStartup / 60.0), out text);

    /// <summary>The tip rule at <paramref name="minutes"/> whole minutes since the application started.</summary>
    internal static bool CanShowPopupGameOver(int minutes, out string text)
    {
        text = Text(GameOverMessageKey, TipTerm, DefaultTip);
        int first = Remote.GetCustomInt(ContinuousPlayFirstKey, DefaultContinuousPlayFirst);
        int repeated = Remote.GetCustomInt(ContinuousPlayRepeatedKey, DefaultContinuousPlayRepeated);

        // From a whole cycle on, the minute rule stays quiet and the cycle rule takes over.
        if (minutes >= repeated) firstPopupTime = minutes;
        if (firstPopupTime != minutes && minutes >= first)
        {
            firstPopupTime = minutes;
            continuousPlays = 0;
            return true;
        }
        int cycle = repeated == 0 ? 0 : minutes / repeated;
        if (cycle == lastGameOverPopupShownCycle) return continuousPlays % 5 == 0;
        lastGameOverPopupShownCycle = cycle;
        continuousPlays = 0;
        return true;
    }

    /// <summary>The localised term when the remote values ask for it and it is translated; else the built-in text.</summary>
    static string Text(string remoteKey, string term, string builtIn)
    {
        if (!Remote.TryGetCustomValue(remoteKey, out _)) return builtIn;
        // A term missing from the tables would show its name; the player should never see a key.
        return Localisation.TryTranslate(term, out var text, fixRightToLeft: true) && text.Length > 0 ? text : builtIn;
    }

    internal static void Reset()
    {
        continuousPlays = 0;
        startedSessions = -1;
        firstPopupTime = 0;
        lastGameOverPopupShownCycle = 0;
    }
}
