using System.Numerics;
using Tinker;

/// <summary>
/// Decides what the car's contacts mean: a head-on or from-below hit on an obstacle, or any touch of an
/// obstacle top, is a crash; the side or underside of a drivable platform is a wall bump; the rest is the car
/// driving on things. It also switches the car between its full and its low sliding shape, and counts the
/// challenges that missions follow: ducking under obstacles, jumping over scooters, driving over vans and buses.
/// </summary>
[UpdateOrder(UpdateOrders.CarControllerCollider)]
[Tinker.ResetsStaticState(nameof(ResetStatics), Order = 2210)]
public class CarControllerCollider : Component
{
    public const string DuckUnderObstacles = "DuckUnderObstacles";
    public const string JumpOverScooters = "JumpOverScooters";
    public const string DriveOverVans = "DriveOverVans";
    public const string DriveOverBuses = "DriveOverBuses";
    public const int ScooterJumpPoints = 50;
    const float ChallengeReach = 5f;

    /// <summary>
    /// Mission progress made by the car: the mission type's name and the amount; the missions listen here.
    /// </summary>
    public static event Action<string, int>? challengeProgress;

    public Body? body;
    public CarController? character;
    public Collider? fullCollider;
    public Collider? slideCollider;
    public SceneObject? slideUnderLastHit;
    public SceneObject? jumpOverLastHit;
    public int obstacleMask;
    public int defaultMask;
    public Vector3 boxExtents = new(0.75f, 0.5f, 0.8f);
    public Vector3 boxOffset = new(0f, 0f, 0.2f);
    public Vector3 boxUpOffset = new(0f, 0.5f, 0f);

    protected override void OnStart()
    {
        obstacleMask = LayerMask.GetMask(Constants.Layers.OBSTACLE);
        defaultMask = LayerMask.GetMask("Default");
    }

    public void SetSliding(bool isSliding)
    {
        if (fullCollider != null) fullCollider.Enabled = !isSliding;
        if (slideCollider != null) slideCollider.Enabled = isSliding;
    }

    protected override void OnCollisionEnter(Collision collision) => CheckCollision(collision, false);

    protected override void OnCollisionStay(Collision collision)
    {
        CheckCollision(collision, true);
        NudgeOutFromUnder(collision);
    }

    void CheckCollision(Collision collision, bool stay)
    {
        if (character == null || character.Crashed || IsRewinding) return;
        switch (LayerMask.LayerToName(collision.Owner.Layer))
        {
            case Constants.Layers.OBSTACLE:
                for (int i = 0; i < collision.ContactCount; i++)
                {
                    var contact = collision.GetContact(i);
                    if (contact.Normal.Z < -0.8f || contact.Normal.Y < 0f)
                    {
                        CrashInto(contact.OtherCollider.Owner);
                        return;
                    }
                }
                break;
            case Constants.Layers.PLATFORM:
                float wallX = collision.Transform.Position.X;
                if (collision.ContactCount == 0)
                {
                    character.CollideWithWall(wallX, true);
                    break;
                }
                for (int i = 0; i < collision.ContactCount; i++)
                {
                    var n = collision.GetContact(i).Normal;
                    // A side or underside face; anything else is the car driving on the platform.
                    if (n.Z == 0f && (MathF.Abs(n.X) > 0.1f || n.Y < -0.1f))
                    {
                        character.CollideWithWall(wallX, stay);
                        break;
                    }
                }
                break;
            case Constants.Layers.OBSTACLE_TOP:
                CrashInto(collision.ContactCount > 0 ? collision.GetContact(0).OtherCollider.Owner : collision.Owner);
                break;
        }
    }

    void CrashInto(SceneObject hit)
    {
        TriggerCrash(hit);
        character!.Crash();
    }

    /// <summary>A crashed car still stuck under an obstacle is eased out of it, forward or back.</summary>
    void NudgeOutFromUnder(Collision collision)
    {
        if (character == null || !character.Crashed) return;
        string layer = LayerMask.LayerToName(collision.Owner.Layer);
        if (layer != Constants.Layers.OBSTACLE && layer != Constants.Layers.PLATFORM) return;
        if (!IsUnderObstacle()) return;
        var p = Transform.Position;
        bool behind = collision.ContactCount > 0 && collision.GetContact(0).Point.Z < p.Z;
        float dz = behind ? 5f * Clock.Delta : -10f * Clock.Delta;
        Transform.Position = new Vector3(p.X, p.Y, p.Z + dz);
    }

    /// <summary>
    /// Lets the obstacle that was hit play its crash, found on it or above it, else below it: traffic reacts, a
    /// barrier has no reaction of its own.
    /// </summary>
    public void TriggerCrash(SceneObject hit)
    {
        var obstacle = hit.GetComponentInParent<Obstacle>() ?? hit.GetComponentInChildren<Obstacle>();
        obstacle?.Crash();
    }

    /// <summary>True once for each new obstacle found right above the car.</summary>
    public bool IsUnderObstacle()
    {
        var centre = Transform.Position - boxOffset;
        if (!Physics.BoxCast(centre, boxExtents, Vector3.UnitY, out var hit, default, ChallengeReach, obstacleMask)) return false;
        // Something the box already stands in is beside the car, not above it.
        if (hit.Distance <= 0f && hit.Point == centre) return false;
        var obstacle = hit.Collider.Owner;
        if (obstacle == slideUnderLastHit) return false;
        slideUnderLastHit = obstacle;
        return true;
    }

    protected override void OnUpdate()
    {
        var game = GameManager.Instance;
        if (character == null || character.Crashed || character.IsTransforming || game == null || !game.IsGameRunning) return;
        if (body != null && body.IsSleeping) body.WakeUp();

        if (character.currentMotion != CarController.Motions.Sliding) slideUnderLastHit = null;
        else if (IsUnderObstacle()) Record(DuckUnderObstacles);

        if (character.IsMidAir || character.IsOnRaisedGround) CheckJumpOver(game);
    }

    void CheckJumpOver(GameManager game)
    {
        var centre = Transform.Position + boxUpOffset;
        if (!Physics.BoxCast(centre, boxExtents, -Vector3.UnitY, out var hit, default, ChallengeReach, defaultMask)
            || (hit.Distance <= 0f && hit.Point == centre))
        {
            jumpOverLastHit = null;
            return;
        }
        var below = hit.Collider.Owner;
        if (below == jumpOverLastHit) return;
        if (character!.IsMidAir && below.CompareTag(TagNames.SCOOTER))
        {
            Record(JumpOverScooters);
            jumpOverLastHit = below;
            game.AwardPoints(ScooterJumpPoints, Transform.Position + new Vector3(0f, 0f, 1f));
        }
        else if (character.IsOnRaisedGround && below.CompareTag(TagNames.VAN))
        {
            Record(DriveOverVans);
            jumpOverLastHit = below;
        }
        else if (character.IsOnRaisedGround && below.CompareTag(TagNames.BUS))
        {
            Record(DriveOverBuses);
            jumpOverLastHit = below;
        }
    }

    static void Record(string missionType) => challengeProgress?.Invoke(missionType, 1);

    static bool IsRewinding => SegmentManager.HasInstance && SegmentManager.Instance!.IsRewinding;

    internal static void ResetStatics() => challengeProgress = null;
}
