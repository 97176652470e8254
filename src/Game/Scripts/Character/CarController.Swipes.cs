using Ospreyvale;
using Tinker;

/// <summary>Swipes and keys: lane changes, jumps, slides and slams, and why a swipe is refused.</summary>
public partial class CarController
{
    // ---- swipes ----

    /// <summary>The reasons of the last refusal that was logged; 0 once a swipe got through.</summary>
    int loggedSwipeRefusal;

    /// <summary>Whether a swipe now would move the car (not crashed, boarding, rewinding or transforming).</summary>
    public bool TakesSwipes => SwipeRefusal() == 0;

    /// <summary>Each reason the car refuses a swipe now, as one bit.</summary>
    int SwipeRefusal()
    {
        var game = GameManager.Instance;
        bool notRunning = game == null || !game.IsGameRunning;
        bool rewinding = SegmentManager.HasInstance && SegmentManager.Instance!.IsRewinding;
        return (Crashed ? 1 : 0) | (IsTransforming ? 2 : 0) | (notRunning ? 4 : 0) | (rewinding ? 8 : 0) | (!m_petHasJumpedIntoTheCar ? 16 : 0);
    }

    public void OnSwipe(InputManager.SwipeDirections direction)
    {
        int refusal = SwipeRefusal();
        if (refusal != 0)
        {
            // Said once for each reason the car refuses, not at every press while it stays refused.
            if (refusal != loggedSwipeRefusal)
                OVLog.LogFormat(
                    "CarController OnSwipe - Crashed {0}, IsTransforming {1}, !GameManager.Instance.IsGameRunning {2}, SegmentManager.Instance.IsRewinding {3}, !m_petHasJumpedIntoTheCar {4}",
                    Crashed, IsTransforming, (refusal & 4) != 0, (refusal & 8) != 0, !m_petHasJumpedIntoTheCar);
            loggedSwipeRefusal = refusal;
            return;
        }
        loggedSwipeRefusal = 0;
        switch (direction)
        {
            case InputManager.SwipeDirections.Up:
                if (!jumpInputBlocked) Jump(-1f);
                break;
            case InputManager.SwipeDirections.Down:
                if (!IsMidAir) Slide();
                else Slam();
                break;
            case InputManager.SwipeDirections.Left:
                MoveLeft();
                break;
            case InputManager.SwipeDirections.Right:
                MoveRight();
                break;
        }
    }

    public void MoveLeft()
    {
        if (targetLane == Lanes.Left) return;
        targetLane--;
        animator?.SetTrigger(AnimNames.SWITCH_LEFT);
        OnLaneSwitched();
    }

    public void MoveRight()
    {
        if (targetLane == Lanes.Right) return;
        targetLane++;
        animator?.SetTrigger(AnimNames.SWITCH_RIGHT);
        OnLaneSwitched();
    }

    void OnLaneSwitched()
    {
        timeSinceLastWave = 0f;
        SlideComplete();
        var sound = IsMidAir ? jumpingLaneSwitchSound : laneSwitchSound;
        if (sound.HasAudio()) sound.Play();
    }

    /// <summary>A jump of the given height above the ground; 0 or less is the profile's own height.</summary>
    public void Jump(float jumpHeight)
    {
        var profile = CurrentProfile;
        if (profile != null && !profile.canJump)
        {
            if (!Crashed) PlayTrick(0);
            return;
        }
        if (Crashed) return;
        if (!IsMidAir)
        {
            SlideComplete();
            if (jumpHeight <= 0f) jumpHeight = profile?.jumpHeight ?? Constants.Movement.JUMP_HEIGHT;
            airTime = 0f;
            jumpQueued = false;
            currentMotion = Motions.Jumping;
            targetJumpHeight = jumpHeight + groundHeight;
            if (Rng.Range(0, 5) == 0) PlayVoice("Jump");
            animator?.ResetTrigger(AnimNames.FALL);
            animator?.ResetTrigger(AnimNames.LAND);
            int tricks = profile?.specialJumpTypes ?? 0;
            if (tricks > 0 && Rng.Range(0, 3) == 0)
            {
                animator?.SetInteger(AnimNames.VARIANT, Rng.Range(0, tricks) + 1);
                OnTrickJump?.Invoke();
            }
            else
            {
                animator?.SetInteger(AnimNames.VARIANT, 0);
            }
            animator?.SetTrigger(AnimNames.JUMP);
        }
        else if (currentMotion is Motions.Falling or Motions.Slamming)
        {
            // Remembered, and done the moment the car touches down.
            jumpQueued = true;
        }
    }

    public void Slide()
    {
        var profile = CurrentProfile;
        if (profile != null && !profile.canSlide)
        {
            if (!Crashed && !IsTransforming) PlayTrick(1);
            return;
        }
        if (Crashed || IsTransforming) return;
        OVAudioManager.Play("Slide", CarSounds);
        jumpQueued = false;
        currentMotion = Motions.Sliding;
        animator?.SetTrigger(AnimNames.SLIDE);
        animator?.SetBool(AnimNames.SLIDING, true);
        carCollider?.SetSliding(true);
        slidingParticle?.Play();
        topperSlideForce = 0.5f;
        // A timer rather than a routine: a slide is a press away, and a routine is garbage each time.
        slideEndsAt = Clock.Time + (profile?.slideTime ?? 0.95f);
    }

    /// <summary>Game time at which the slide under way ends; NaN while none is.</summary>
    double slideEndsAt = double.NaN;

    void EndSlideWhenDue()
    {
        if (double.IsNaN(slideEndsAt) || Clock.Time < slideEndsAt) return;
        SlideComplete();
    }

    /// <summary>Drops straight down from the air; the landing turns into a slide.</summary>
    public void Slam()
    {
        if (CurrentProfile != null && !CurrentProfile.canSlide) return;
        jumpQueued = false;
        currentMotion = Motions.Slamming;
    }

    void PlayTrick(int variant)
    {
        animator?.SetInteger(AnimNames.VARIANT, variant);
        animator?.SetTrigger(AnimNames.TRICK);
        timeSinceLastWave = 0f;
    }

    public void SlideComplete()
    {
        if (currentMotion == Motions.Sliding) currentMotion = Motions.Driving;
        slidingParticle?.Stop();
        carCollider?.SetSliding(false);
        animator?.ResetTrigger(AnimNames.SLIDE);
        animator?.SetBool(AnimNames.SLIDING, false);
        topperSlideForce = 0f;
        slideEndsAt = double.NaN;
    }

    public void SetAnimationTrigger(string trigger) => animator?.SetTrigger(trigger);
}
