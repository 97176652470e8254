/*
 * Moves the car once per physics step. UpdateGroundHeight casts down at the road, stores
 * groundHeight and tilts the model; UpdateMovement then eases the car towards its target lane and
 * sets its height by the current motion, comparing against that fresh groundHeight. The working
 * height, moveY, is read from the transform, changed by the switch and by Land, and written back
 * at the end. Crash runs the same pair itself, after setting Crashed.
 */
using System.Numerics;
using Ospreyvale;
using Tamrix.IntegrationSDK;
using Tinker;

/// <summary>Every physics step: the ground under the car, then the sideways and vertical move.</summary>
public partial class CarController
{
    // ---- every physics step: the ground, then the move ----

    protected override void OnPhysicsStep()
    {
        UpdateGroundHeight();
        UpdateMovement();
    }

    public void UpdateGroundHeight()
    {
        var position = Transform.Position;
        bool settling = Crashed || IsTransforming;
        float centre = settling
            ? RayGround(position + Vector3.UnitY)
            : BoxGround(position + GroundBoxOffset);
        float front = frontPos != null ? RayGround(frontPos.Position + Vector3.UnitY) : centre;
        float rear = rearPos != null ? RayGround(rearPos.Position + Vector3.UnitY) : centre;
        // A crashed or transforming car takes the lower of centre and rear, so it settles down
        // instead of hanging from the higher one.
        groundHeight = settling ? MathF.Min(centre, rear) : centre;

        float angle = 0f, rate = TurnRate;
        bool ramp = false;
        if (!IsMidAir && frontPos != null && rearPos != null)
        {
            float run = frontPos.Position.Z - rearPos.Position.Z;
            // Slope in degrees: a front 1 higher over a run of 1 gives 45. The goal negates it
            // because a positive turn about x would dip the +z end.
            angle = MathF.Atan2(front - rear, run) * (180f / MathF.PI);
            ramp = (front > centre && front > rear) || frontPos.Position.Y > rearPos.Position.Y;
            rate = ramp ? RampTurnRate : TurnRate;
        }
        isOnRamp = ramp;
        var root = ModelRoot;
        var goal = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle * (MathF.PI / 180f));
        root.LocalRotation = RotateTowards(root.LocalRotation, goal, rate * Clock.Delta);
    }

    /// <summary>
    /// The ground under a box swept down. Ground that already reaches into the box where it starts is not
    /// ground under the car but a wall beside or in front of it, so it is looked past, as a ray from the box's
    /// bottom does.
    /// </summary>
    float BoxGround(Vector3 centre)
    {
        if (!Physics.BoxCast(centre, GroundBoxHalfExtents, -Vector3.UnitY, out var hit, default, GroundCastReach, platformMask))
            return 0f;
        // A hit at zero distance on the box's own centre marks an overlap, and its point is no
        // ground height.
        bool startedInside = hit.Distance <= 0f && hit.Point == centre;
        if (!startedInside) return hit.Point.Y;
        return RayGround(centre - new Vector3(0f, GroundBoxHalfExtents.Y, 0f));
    }

    /// <summary>
    /// A miss reads as height 0, as in BoxGround, so with no platform in reach the ground counts as
    /// 0.
    /// </summary>
    float RayGround(Vector3 from) =>
        Physics.Raycast(from, -Vector3.UnitY, out var hit, GroundCastReach, platformMask) ? hit.Point.Y : 0f;

    public void UpdateMovement()
    {
        float dt = Clock.Delta;
        var position = Transform.Position;
        float x = position.X;
        moveY = position.Y;
        var profile = CurrentProfile;

        if (!Crashed)
        {
            const float near = Constants.Movement.LERP_THRESHOLD;
            // A two-lane move becomes Middle near the centre, because CollideWithWall sends a
            // bumped car back to currentLane: from there it returns to Middle, not to the lane it
            // left.
            if (targetLane == Lanes.Right && currentLane == Lanes.Left && x > -near) currentLane = Lanes.Middle;
            if (targetLane == Lanes.Left && currentLane == Lanes.Right && x < near) currentLane = Lanes.Middle;
            float targetX = LaneX(targetLane);
            float speed = profile?.laneSwitchSpeed ?? Constants.Movement.LANE_SWITCH_SPEED;
            x = Damping.Approach(x, targetX, Damping.StepShare(speed, dt));
            if (targetLane != currentLane && MathF.Abs(x - targetX) < near) currentLane = targetLane;
        }

        switch (currentMotion)
        {
            // Higher ground, or ground within the threshold below, is snapped to; a bigger drop
            // starts a fall. A flying profile ignores the ground.
            case Motions.Driving:
            case Motions.Sliding:
                if (profile is { flying: true })
                {
                    float height = profile.zone?.zoneHeight ?? 0f;
                    moveY = Damping.Approach(moveY, height, Damping.StepShare(FlyingRiseRate, dt));
                }
                else if (moveY > groundHeight + Constants.Movement.LERP_THRESHOLD) Fall();
                else moveY = groundHeight;
                break;
            case Motions.Crashed:
                moveY = groundHeight;
                break;
            case Motions.Jumping:
                float speedUp = profile?.jumpSpeed ?? Constants.Movement.JUMP_UP_SPEED;
                // Closes a share of the remaining gap: a speed of 5 and a step of 0.02 give
                // sin(0.157), about 16%. The gap may never quite close, hence the threshold below.
                moveY += (targetJumpHeight - moveY) * Math.Clamp(MathF.Sin(dt * speedUp * MathF.PI * 0.5f), 0f, 1f);
                if (moveY >= targetJumpHeight - Constants.Movement.LERP_THRESHOLD) Fall();
                break;
            case Motions.Falling:
                // Landing is tested on one side only: a fast fall steps past the band above the ground in
                // one step and must still land rather than drop through it.
                if (IsAtGround()) Land();
                else
                {
                    yVelocity -= (profile?.gravity ?? Constants.Movement.GRAVITY) * dt;
                    moveY -= yVelocity * dt;
                }
                break;
            case Motions.Slamming:
                if (IsAtGround()) Land();
                else moveY -= Constants.Movement.SLAM_DOWN_SPEED * dt;
                break;
        }

        if (IsMidAir) airTime += dt;
        var to = new Vector3(x, moveY, position.Z);
        if (body != null) body.MovePosition(to);
        else Transform.Position = to;
    }

    bool IsAtGround() => moveY <= groundHeight + Constants.Movement.LERP_THRESHOLD;

    void Fall()
    {
        // CollideWithWall can call this on repeated contacts; restarting would zero yVelocity each
        // time and hold the car up.
        if (currentMotion == Motions.Falling) return;
        yVelocity = 0f;
        currentMotion = Motions.Falling;
        animator?.SetTrigger(AnimNames.FALL);
    }

    void Land()
    {
        // A FALL trigger not yet consumed would otherwise play after the landing.
        animator?.ResetTrigger(AnimNames.FALL);
        // Takes the lower height, but not below 0: at -0.3 over ground 0 it gives 0. A driving car
        // is snapped to groundHeight next step.
        moveY = MathF.Max(0f, MathF.Min(moveY, groundHeight));
        if (Crashed)
        {
            slamParticle?.Play();
            currentMotion = Motions.Crashed;
            jumpQueued = false;
            airTime = 0f;
            return;
        }
        // Read before currentMotion is overwritten below.
        bool slammed = currentMotion == Motions.Slamming;
        if (!slammed)
        {
            if (!jumpQueued) PlayVoice("Land", 3f);
            currentMotion = Motions.Driving;
            // Needs the whole flight's airTime, so the resets come later.
            bool hard = airTime > HARD_LANDING_AIR_TIME;
            animator?.SetInteger(AnimNames.VARIANT, hard ? 1 : 0);
            (hard ? bigLandingSound : jumpLandingSound).Play(feedbackType: (int)ImpactFeedback.Heavy);
            animator?.SetTrigger(AnimNames.LAND);
            (hard ? hardLandingParticle : softLandingParticle)?.Play();
        }
        // A queued jump replaces the slide after a slam; while transforming it is dropped instead.
        if (jumpQueued && !IsTransforming)
        {
            if (slammed) slamParticle?.Play();
            currentMotion = Motions.Driving;
            Jump(-1f);
            jumpQueued = false;
            airTime = 0f;
            return;
        }
        if (slammed)
        {
            OVAudioManager.Play("SlideFromJump", CarSounds);
            slamParticle?.Play();
            Slide();
        }
        jumpQueued = false;
        airTime = 0f;
    }
}
