using System.Numerics;
using Tinker;

/// <summary>A stud: it spins while it waits on the track, and its collect animation wakes only when it is caught.</summary>
public class CollectableStud : Collectable
{
    /// <summary>Degrees per second of the waiting spin.</summary>
    public const float ROTATION_SPEED = 180f;

    public Transform? rotator;

    public override void OnLoaded(ObjectTemplate template, Transform? parent, Vector3 localPosition, Vector3 localScale, Quaternion localRotation)
    {
        if (animator != null)
        {
            animator.Enabled = false;
            animator.Owner.SetActive(true);
        }
        if (rotator != null)
        {
            rotator.LocalPosition = Vector3.Zero;
            // The collect animation shrinks the stud away; a reused one starts at full size.
            rotator.LocalScale = Vector3.One;
        }
        base.OnLoaded(template, parent, localPosition, localScale, localRotation);
    }

    protected override void OnUpdate()
    {
        StepCollectable();
        if (collected || rotator == null) return;
        // Every stud shows the same face at the same moment, as a row of coins should.
        float yaw = (float)(Clock.Time * ROTATION_SPEED * (Math.PI / 180.0) % (2.0 * Math.PI));
        rotator.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }

    public override void OnCollect()
    {
        if (animator != null) animator.Enabled = true;
        base.OnCollect();
    }
}
