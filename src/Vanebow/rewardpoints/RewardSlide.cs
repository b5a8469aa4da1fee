using Vanebow.Engine.UI;

namespace Vanebow.Rewardpoints;

/// <summary>
/// The critically damped slide the panel and the toast share: each frame the anchored position moves
/// towards the target on unscaled time (a paused battle still shows its toast), and snaps to it once
/// it is within reach.
/// </summary>
internal static class RewardSlide
{
    /// <summary>One frame of critically damped smoothing of <paramref name="current"/> towards <paramref name="target"/>.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        if (dt <= 0f) return current;
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // No overshoot past the target.
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }

    /// <summary>Moves <paramref name="rt"/> one frame towards <paramref name="target"/>; answers the new position.</summary>
    public static Vector2 Move(RectTransform rt, Vector2 target, ref Vector2 velocity, float smoothTime)
    {
        Vector2 p = rt.anchoredPosition;
        float vx = velocity.X;
        float vy = velocity.Y;
        float dt = Time.unscaledDeltaTime;
        p = new Vector2(SmoothDamp(p.X, target.X, ref vx, smoothTime, dt), SmoothDamp(p.Y, target.Y, ref vy, smoothTime, dt));
        velocity = new Vector2(vx, vy);
        rt.anchoredPosition = p;
        return p;
    }
}
