using Ospreyvale;
using Tinker;

namespace LaneRacer.Testing;

/// <summary>
/// Plays through the menus the way a player taps through them, for scenarios that need a run: dismisses the
/// reminder, picks the first offered character on a first start, closes the unlock reveal and presses play;
/// after a run, goes on from the end of the run back to the hub.
/// Shared by the tests and the benchmarks.
/// </summary>
public static class MenuDriver
{
    /// <summary>Runs frames until a run is under way; false when none started within the frames given.</summary>
    public static bool StartRun(HeadlessHost host, int maxFrames = 900)
    {
        bool afterRun = GameManager.Instance is { gameState: GameManager.GameStates.GameOver };
        for (int frame = 0; frame < maxFrames; frame++)
        {
            if (GameManager.Instance is { IsGameRunning: true }) return true;
            PressOnTop(afterRun);
            host.RunFrames(1);
        }
        return GameManager.Instance is { IsGameRunning: true };
    }

    /// <summary>The slot of the offered character that comes first in the roster, so scenarios replay alike.</summary>
    static int FirstInRosterOrder(IntroCharacterPanel intro)
    {
        foreach (var character in CharacterManager.Characters ?? [])
        {
            int slot = Array.IndexOf(intro.characterIndexes, character);
            if (slot >= 0) return slot;
        }
        return 0;
    }

    /// <summary>What a player would press on the screen that is on top now; after a run, on towards the hub.</summary>
    public static void PressOnTop(bool afterRun = false)
    {
        var top = PanelManager.Instance?.GetActivePanel();
        switch (top)
        {
            case WellbeingPopup popup:
                popup.Submit();
                break;
            case IntroCharacterPanel intro when !intro.pressed:
                intro.SelectCharacter(FirstInRosterOrder(intro));
                break;
            case IntroCharacterPanel when !CharacterManager.ShouldShowIntroPanel() && Clock.FrameCount > 2:
                PanelManager.Instance?.ShowPanel<CharacterPanel>(true);
                break;
            case CharacterUnlockPanel reveal:
                reveal.Continue();
                break;
            case CharacterPanel hub when CharacterSelectManager.Instance is { ConfirmedCharacter: false }:
                hub.ConfirmCharacter();
                break;
            // Screens that only record what the run asks of them leave the hub to be opened here.
            case null when GameManager.Instance is { gameState: GameManager.GameStates.Selection } && Clock.FrameCount > 2:
                PanelManager.Instance?.ShowPanel<CharacterPanel>(true);
                break;
            // After a run (the end panel, a level-up, a new best, rewards): what the back key does, going on to the hub.
            case Panel other when afterRun && other is not (CharacterPanel or IntroCharacterPanel):
                other.OnBackPressed();
                break;
        }
    }
}
