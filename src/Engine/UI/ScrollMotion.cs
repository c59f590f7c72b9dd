using System.Numerics;

namespace Tessamoor.Engine.UI;

/// <summary>
/// The scroll view's motion maths, free of the scene: how far content must move to come back inside the view, how
/// a drag past an edge gives less and less, and how one axis coasts or springs back for one frame.
/// </summary>
internal static class ScrollMotion
{
    /// <summary>Below this speed (canvas units per second) coasting stops.</summary>
    public const float RestSpeed = 1f;

    /// <summary>
    /// How far content spanning <paramref name="contentMin"/>..<paramref name="contentMax"/> must move to be inside
    /// <paramref name="view"/> on the scrolled axes: the left and top edges win when the content is too small for both.
    /// </summary>
    public static Vector2 EdgeOffset(Rect view, Vector2 contentMin, Vector2 contentMax, bool horizontal, bool vertical)
    {
        var offset = Vector2.Zero;
        if (horizontal)
        {
            if (contentMin.X > view.X)
            {
                offset.X = view.X - contentMin.X;
            }
            else if (contentMax.X < view.XMax)
            {
                offset.X = view.XMax - contentMax.X;
            }
        }

        if (vertical)
        {
            if (contentMax.Y < view.YMax)
            {
                offset.Y = view.YMax - contentMax.Y;
            }
            else if (contentMin.Y > view.Y)
            {
                offset.Y = view.Y - contentMin.Y;
            }
        }

        return offset;
    }

    /// <summary>How much of an overshoot a drag gives back: nothing at the edge, approaching the view's size far past it.</summary>
    public static float RubberDelta(float overStretching, float viewSize)
    {
        var size = MathF.Max(1f, viewSize);
        return (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / size) + 1f))) * size * MathF.Sign(overStretching);
    }

    /// <summary>
    /// One frame of one axis while not dragged: an elastic overshoot springs back, otherwise inertia coasts and slows
    /// to <paramref name="decelerationRate"/> of its speed per second; without either the axis stops.
    /// </summary>
    public static (float Position, float Speed) Coast(
        float position,
        float speed,
        float overshoot,
        bool elastic,
        float elasticity,
        bool inertia,
        float decelerationRate,
        float dt)
    {
        if (elastic && overshoot != 0f)
        {
            var value = SmoothTowards(position, position + overshoot, ref speed, elasticity, dt);
            return (value, MathF.Abs(speed) < RestSpeed ? 0f : speed);
        }

        if (inertia && dt > 0f)
        {
            speed *= MathF.Pow(decelerationRate, dt);
            if (MathF.Abs(speed) < RestSpeed)
            {
                speed = 0f;
            }

            return (position + (speed * dt), speed);
        }

        return (position, 0f);
    }

    /// <summary>The speed a drag hands to inertia: the frame's movement, smoothed over about a tenth of a second.</summary>
    public static Vector2 DragVelocity(Vector2 velocity, Vector2 moved, float dt) =>
        dt > 0f ? Vector2.Lerp(velocity, moved / dt, Math.Min(1f, dt * 10f)) : velocity;

    /// <summary>A critically damped spring towards the target, reaching it in about the smooth time and never passing it.</summary>
    public static float SmoothTowards(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * exp;
        var result = target + ((change + temp) * exp);
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = 0f;
        }

        return result;
    }
}
