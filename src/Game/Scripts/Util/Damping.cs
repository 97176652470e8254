using System.Numerics;

/// <summary>
/// Smoothing helpers: critically damped springs (a value chases a goal as fast as it can without
/// overshooting), steady steps, and chases that close a share of the gap each step.
/// </summary>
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

    /// <summary>
    /// The share of the gap that a chase at <paramref name="rate"/> per second closes in a step of
    /// <paramref name="deltaTime"/>: 1 - e^(-rate × step). Exact for any step, so two half steps land
    /// where one whole step does and the feel does not change with the frame rate.
    /// </summary>
    public static float ExactShare(float rate, float deltaTime) =>
        deltaTime > 0f && rate > 0f ? 1f - MathF.Exp(-rate * deltaTime) : 0f;

    /// <summary>
    /// rate × step, at most the whole gap: the simple chase. It depends on the step length, so it is for
    /// fixed steps (physics), where every step is the same.
    /// </summary>
    public static float StepShare(float rate, float deltaTime) => Math.Clamp(rate * deltaTime, 0f, 1f);

    /// <summary>Closes the given share of the gap between the value and the goal.</summary>
    public static float Approach(float current, float goal, float share) => current + (goal - current) * share;

    public static Vector3 Approach(Vector3 current, Vector3 goal, float share) => current + (goal - current) * share;
}
