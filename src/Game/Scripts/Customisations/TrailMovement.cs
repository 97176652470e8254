using System.Collections;
using System.Numerics;
using Tinker;

/// <summary>Swings a part of a trail out and back again and again, so the effect wiggles behind the car.</summary>
public sealed class TrailMovement : Component
{
    public Ease easeIn = Ease.Linear;
    public Ease easeOut = Ease.Linear;
    /// <summary>Raised at the end of every swing.</summary>
    public event Action? onFirstMovement;
    public Vector3 offsetPos;
    public float moveTime = 1f;
    public float repeatTime = 1f;

    Vector3 rest;
    bool restKnown;
    Routine? loop;

    protected override void OnEnable()
    {
        // The rest position is taken once, so a swing cut short by pooling never shifts the next ones.
        if (!restKnown)
        {
            rest = Transform.LocalPosition;
            restKnown = true;
        }
        Transform.LocalPosition = rest;
        loop = StartRoutine(Loop());
    }

    protected override void OnDisable()
    {
        StopRoutine(loop);
        loop = null;
        if (restKnown) Transform.LocalPosition = rest;
    }

    IEnumerator Loop()
    {
        while (true)
        {
            yield return Move(rest, rest + offsetPos, easeIn);
            yield return Move(rest + offsetPos, rest, easeOut);
            onFirstMovement?.Invoke();
            yield return Wait.Seconds(Math.Max(0f, repeatTime));
        }
    }

    IEnumerator Move(Vector3 from, Vector3 to, Ease ease)
    {
        float duration = Math.Max(0f, moveTime);
        float elapsed = 0f;
        while (elapsed < duration)
        {
            Transform.LocalPosition = Vector3.Lerp(from, to, Easing.Evaluate(ease, elapsed / duration));
            yield return null;
            elapsed += Clock.Delta;
        }
        Transform.LocalPosition = to;
        // A zero-length swing still takes a frame, so the loop can never spin within one frame.
        if (duration <= 0f) yield return null;
    }
}

/// <summary>Bursts a trail's special particles whenever the car does a trick jump.</summary>
public sealed class TrailTrickBurst : Component
{
    public ParticleSystem? specialBurst;
    public int emissionAmount = 10;

    CarController? car;

    protected override void OnEnable()
    {
        car = Owner.GetComponentInParent<CarController>();
        if (car != null) car.OnTrickJump += SpecialBurstEmit;
    }

    protected override void OnDisable()
    {
        if (car != null) car.OnTrickJump -= SpecialBurstEmit;
        car = null;
    }

    public void SpecialBurstEmit()
    {
        if (World.Live(specialBurst)) specialBurst!.Emit(emissionAmount);
    }
}
