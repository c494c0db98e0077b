/*
 * Moves a float or a vector towards a target that may change at any time, carrying speed from one
 * update to the next so the motion stays smooth. Both classes share the static Step, which
 * computes the new value and speed without storing them; Update commits the pair only if neither
 * is NaN. Call Update once per frame, since each call advances the motion.
 */
using System.Numerics;

namespace Tovrin.Engine;

/// <summary>A float that follows <see cref="target"/> with a critically damped spring, never overshooting.</summary>
public sealed class SmoothDampFloat
{
    public float smoothTime;
    public float target;
    public float value;
    public float valueSpeed;

    public SmoothDampFloat(float start, float smoothTime)
    {
        value = target = start;
        this.smoothTime = smoothTime;
    }

    /// <summary>Advances one frame of scaled time.</summary>
    public void Update() => Update(Time.deltaTime);

    public void Update(float dt)
    {
        var next = Step(value, target, ref valueSpeed, smoothTime, dt, out var speed);
        // Keeps the last good state; a stored NaN would spoil every later step.
        if (float.IsNaN(next) || float.IsNaN(speed)) return;
        value = next;
        valueSpeed = speed;
    }

    /// <summary>
    /// speedIn is only read; the new speed leaves through speedOut, so the caller can still reject
    /// the step.
    /// </summary>
    internal static float Step(float current, float target, ref float speedIn, float smoothTime, float dt, out float speedOut)
    {
        speedOut = speedIn;
        // A paused frame keeps both value and speed, so motion resumes where it left off.
        if (dt <= 0f) return current;
        // The floor avoids dividing by zero when smoothTime is 0 or negative.
        var omega = 2f / MathF.Max(smoothTime, 1e-4f);
        var x = omega * dt;
        // Approximates exp(-x) by a polynomial. With smoothTime 0.2 and dt 0.1, omega is 10, x is
        // 1 and e about 0.368; going from 0 at rest towards 10 then gives about 2.63.
        var e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (speedIn + omega * change) * dt;
        var speed = (speedIn - omega * temp) * e;
        var result = target + (change + temp) * e;
        // Never pass the target: if we crossed it, stop on it.
        if (target - current > 0f == result > target)
        {
            // Clearing the speed as well keeps the next step from carrying on past the target.
            result = target;
            speed = 0f;
        }
        speedOut = speed;
        return result;
    }
}

/// <summary>A vector that follows <see cref="target"/> per axis with a critically damped spring.</summary>
public sealed class SmoothDampVector3
{
    public float smoothTime;
    public Vector3 target;
    public Vector3 value;
    public Vector3 velocity;

    public SmoothDampVector3(Vector3 start, float smoothTime)
    {
        value = target = start;
        this.smoothTime = smoothTime;
    }

    public void Update() => Update(Time.deltaTime);

    public void Update(float dt)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var x = SmoothDampFloat.Step(value.X, target.X, ref vx, smoothTime, dt, out var sx);
        var y = SmoothDampFloat.Step(value.Y, target.Y, ref vy, smoothTime, dt, out var sy);
        var z = SmoothDampFloat.Step(value.Z, target.Z, ref vz, smoothTime, dt, out var sz);
        var next = new Vector3(x, y, z);
        var speed = new Vector3(sx, sy, sz);
        // A NaN in one component makes the sum NaN, so one bad axis rejects the whole step and the
        // axes stay in step.
        if (float.IsNaN(next.X + next.Y + next.Z) || float.IsNaN(speed.X + speed.Y + speed.Z)) return;
        value = next;
        velocity = speed;
    }
}
