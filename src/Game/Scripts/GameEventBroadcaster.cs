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

    // A list rather than a multicast delegate: obstacles join and leave all through a run, and every
    // change to a delegate builds a new one. A broadcast walks a copy of the list as it was when it
    // began, in an array from the shared pool, so a listener that registers or leaves mid-way changes
    // only later broadcasts.
    static readonly List<GameEventListener> listeners = new();

    /// <summary>Appends the listener; registering twice means hearing every event twice.</summary>
    public static void RegisterListener(GameEventListener listener) => listeners.Add(listener);

    /// <summary>Removes the listener's last registration; a listener that never registered changes nothing.</summary>
    public static void UnregisterListener(GameEventListener listener)
    {
        int last = listeners.LastIndexOf(listener);
        if (last >= 0) listeners.RemoveAt(last);
    }

    /// <summary>
    /// Tells every listener, in registration order. Nothing is caught here: a failing listener stops
    /// the broadcast and its exception reaches whoever raised the event.
    /// </summary>
    public static void BroadcastEvent(GameEvents gameEvent)
    {
        int count = listeners.Count;
        if (count == 0) return;
        var walk = System.Buffers.ArrayPool<GameEventListener>.Shared.Rent(count);
        try
        {
            listeners.CopyTo(walk);
            for (int i = 0; i < count; i++) walk[i].OnEventTriggered(gameEvent);
        }
        finally
        {
            Array.Clear(walk, 0, count);
            System.Buffers.ArrayPool<GameEventListener>.Shared.Return(walk);
        }
    }

    public static void ClearListeners() => listeners.Clear();
}
