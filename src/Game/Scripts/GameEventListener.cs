/// <summary>Something that reacts to the race's turning points (see <see cref="GameEventBroadcaster"/>).</summary>
public interface GameEventListener
{
    void OnEventTriggered(GameEventBroadcaster.GameEvents trigger);
}
