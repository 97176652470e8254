using System.Collections;
using Tinker;

/// <summary>
/// Starts a run by itself once the scene has settled, standing in for the loading scene's pool warming
/// and the character carousel's confirm and boarding until those exist.
/// </summary>
public sealed class RunAutoStart : Component
{
    protected override void OnStart() => StartRoutine(StartWhenSettled());

    IEnumerator StartWhenSettled()
    {
        // The run controller opens the menu on its first frame; the run begins once the pools are full.
        yield return null;
        // After the loading scene the pools are warm already; "Main" built on its own warms them here.
        while (LoadingScene.IsLoading) yield return null;
        var warmer = ObjectPoolWarmer.Instance;
        if (warmer != null && LoadingScene.LoadCount == 0) yield return warmer.PrewarmObjects();
        var game = GameManager.Instance;
        if (game == null || game.gameState != GameManager.GameStates.Selection) yield break;
        GameEventBroadcaster.BroadcastEvent(GameEventBroadcaster.GameEvents.ConfirmCharacterSelect);
        game.StartGame(null, null, null);
    }
}
