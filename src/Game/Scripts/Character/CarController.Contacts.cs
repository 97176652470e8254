using System.Numerics;
using LaneRacer.Models;
using Ospreyvale;
using Tinker;

/// <summary>Contacts reported by the collider: bumps, crashes and landings on things.</summary>
public partial class CarController
{
    // ---- contacts, reported by the collider ----

    /// <summary>The car touched the side or underside of something it can drive on, whose x is given.</summary>
    public void CollideWithWall(float wallX, bool stay)
    {
        var game = GameManager.Instance;
        if (game == null || !game.IsGameRunning || Crashed) return;
        if (SegmentManager.HasInstance && SegmentManager.Instance!.IsRewinding) return;

        const float halfLane = Constants.Movement.LANE_WIDTH * 0.5f;
        int side = wallX > halfLane ? 1 : wallX < -halfLane ? -1 : 0;
        if (stay && currentLane == targetLane && (int)currentLane == side && frontPos != null)
        {
            // Resting against the face of the platform in its own lane: climb onto it.
            float top = RayGround(frontPos.Position + new Vector3(0f, 4f, 0f));
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, top, p.Z);
        }
        if (side != (int)currentLane) targetLane = currentLane;
        jumpQueued = false;
        if (IsMidAir) Fall();
        if (!stay)
        {
            OVAudioManager.Play("WallBump", CarSounds, minDoubleUpTime: 0.25f);
            (wallX > Transform.Position.X ? rightHitParticle : leftHitParticle)?.Play();
        }
    }

    /// <summary>A fatal hit; in a boost vehicle it only ends the boost.</summary>
    public void Crash()
    {
        if (Crashed || IsTransforming) return;
        if (SegmentManager.HasInstance && SegmentManager.Instance!.IsRewinding) return;
        if (IsTransformed)
        {
            IsTransforming = true;
            OVAudioManager.Play("Crash", CarSounds, minDoubleUpTime: 1f);
            GameManager.Instance?.CompleteBoost();
            return;
        }

        Crashed = true;
        UpdateGroundHeight();
        UpdateMovement();
        animator?.SetBool(AnimNames.IS_MID_AIR, IsMidAir);
        animator?.SetTrigger(AnimNames.CRASH);
        animator?.SetBool(AnimNames.CRASHED, true);
        if (!IsMidAir)
        {
            SlideComplete();
            currentMotion = Motions.Crashed;
        }
        else if (CurrentProfile == null || CurrentProfile.canSlide)
        {
            // It drops and lands crashed.
            jumpQueued = false;
            currentMotion = Motions.Slamming;
        }
        if (currentVehicle != null)
        {
            currentVehicle.ShowTrail(false);
            currentVehicle.ShowShadow(false);
        }
        OVAudioManager.Play("Crash", CarSounds);
        if (Rng.Range(0, 2) == 0) PlayMomentVoice(CharacterInfo.VoiceLineMoment.Crash, "Crash", 0.5f);
        if (crashMaterial != null && carPoolable != null)
        {
            crashMaterial.Colour = carPoolable.primaryColour;
            crashMaterial.SetColor(VehicleNames.PrimaryColour, carPoolable.primaryColour);
        }
        crashParticle?.Play();
        GameManager.Instance?.OnCrash();
    }
}
