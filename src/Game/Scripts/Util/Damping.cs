using System.Numerics;

/// <summary>Critically damped springs: a value chases a goal as fast as it can without overshooting.</summary>
public static class Damping
{
    /// <summary>
    /// One step of a critically damped spring toward the target. The spring closes most of the gap in about
    /// <paramref name="smoothTime"/> seconds; <paramref name="velocity"/> carries its motion from step to step.
    /// The step is solved exactly, so it holds for any step length. A smoothing time of 0 or less lands on the
    /// target; a step of 0 or less leaves everything as it is.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        if (!(deltaTime > 0f)) return current;
        if (!(smoothTime > 0f))
        {
            velocity = Vector3.Zero;
            return target;
        }
        float omega = 2f / smoothTime;
        float decay = MathF.Exp(-omega * deltaTime);
        var offset = current - target;
        var drift = (velocity + omega * offset) * deltaTime;
        velocity = (velocity - omega * drift) * decay;
        return target + (offset + drift) * decay;
    }

    /// <summary>Moves toward the goal by at most the step, never past it.</summary>
    public static float MoveTowards(float current, float goal, float maxStep) =>
        MathF.Abs(goal - current) <= maxStep ? goal : current + MathF.CopySign(maxStep, goal - current);
}
