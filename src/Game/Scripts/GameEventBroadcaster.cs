/// <summary>
/// The race's one hub for its turning points, so the track, camera, missions and HUD can react
/// without the run controller knowing them.
/// </summary>
[Tinker.ResetsStaticState(nameof(ClearListeners), Order = 2160)]
public static class GameEventBroadcaster
{
    public enum GameEvents
    {
        CharacterUnlock = 0,
        StartCharacterSelect = 1,
        ConfirmCharacterSelect = 2,
        StartGame = 3,
        PauseGame = 4,
        ResumeGame = 5,
        GameOver = 6,
        Transform = 7,
        CompleteBoost = 8,
    }

    // A multicast delegate is an immutable list: adding or removing builds a new one, so a broadcast
    // keeps walking the list it started with even when a listener registers or leaves mid-way.
    static Action<GameEvents>? gameEventListeners;

    /// <summary>Appends the listener; registering twice means hearing every event twice.</summary>
    public static void RegisterListener(GameEventListener listener) =>
        gameEventListeners += listener.OnEventTriggered;

    /// <summary>Removes the listener's last registration; a listener that never registered changes nothing.</summary>
    public static void UnregisterListener(GameEventListener listener) =>
        gameEventListeners -= listener.OnEventTriggered;

    /// <summary>
    /// Tells every listener, in registration order. Nothing is caught here: a failing listener stops
    /// the broadcast and its exception reaches whoever raised the event.
    /// </summary>
    public static void BroadcastEvent(GameEvents gameEvent) => gameEventListeners?.Invoke(gameEvent);

    public static void ClearListeners() => gameEventListeners = null;
}
