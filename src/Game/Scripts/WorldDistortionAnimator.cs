using System.Numerics;
using Tinker;
using Events = GameEventBroadcaster.GameEvents;

/// <summary>
/// Bends the road from side to side while the car drives, faster the faster the track moves, and
/// straightens it whenever character selection starts. The only writer of "_offset".
/// </summary>
[UpdateOrder(UpdateOrders.Effects)]
public sealed class WorldDistortionAnimator : Component, GameEventListener
{
    public const string OFFSET_NAME = "_offset";
    /// <summary>How far the bend swings either way, in the animator's own units.</summary>
    public const float MAX_OFFSET = 12f;
    /// <summary>Share of the track speed that drives the swing.</summary>
    public const float SPEED_FACTOR = 0.0625f;
    /// <summary>
    /// The renderer shifts a point sideways by offset × distance²; at the full swing this puts the
    /// road's far end (about 150 units ahead) some 40 units to the side.
    /// </summary>
    public const float BEND_PER_UNIT = 0.00015f;

    public float xoffset;
    public float delta = 10f;

    bool registered;

    protected override void OnStart()
    {
        Publish();
        GameEventBroadcaster.RegisterListener(this);
        registered = true;
    }

    protected override void OnDestroy()
    {
        if (registered) GameEventBroadcaster.UnregisterListener(this);
        registered = false;
    }

    protected override void OnUpdate()
    {
        var game = GameManager.HasInstance ? GameManager.Instance : null;
        if (game == null || game.gameState != GameManager.GameStates.Driving) return;
        float speed = SegmentManager.HasInstance ? SegmentManager.Instance!.CurrentSpeed : 0f;
        Advance(Clock.Delta, speed);
    }

    /// <summary>One step of the swing at the given track speed.</summary>
    public void Advance(float dt, float trackSpeed)
    {
        xoffset += dt * delta * (trackSpeed * SPEED_FACTOR);
        if (xoffset > MAX_OFFSET && delta > 0f) delta = -delta;
        else if (xoffset < -MAX_OFFSET && delta < 0f) delta = -delta;
        Publish();
    }

    public void OnEventTriggered(Events trigger)
    {
        if (trigger != Events.StartCharacterSelect) return;
        xoffset = 0f;
        Publish();
    }

    void Publish() => ShaderGlobals.SetVector(OFFSET_NAME, new Vector4(xoffset * BEND_PER_UNIT, 0f, 0f, 0f));
}
