using System.Numerics;
using VModules.GameConfiguration.SpecialTypes;

namespace Game.App.Config;

/// <summary>Interpolation between two settings values; t is clamped to [0, 1].</summary>
public static class LerpHelper
{
    public static float Lerp(float left, float right, float t) => left + (right - left) * Math.Clamp(t, 0f, 1f);

    /// <summary>
    /// The interpolation rounded to the nearest integer, a half to the even one. Computed in double
    /// precision so that large values stay exact and the result never leaves the two ends.
    /// </summary>
    public static int Lerp(int left, int right, float t)
    {
        double value = left + ((double)right - left) * Math.Clamp(t, 0f, 1f);
        return (int)Math.Clamp(Math.Round(value, MidpointRounding.ToEven), Math.Min(left, right), Math.Max(left, right));
    }

    /// <summary>Values that cannot be blended switch from left to right at one half.</summary>
    public static T LerpByStep<T>(T left, T right, float t) => t >= 0.5f ? right : left;

    public static int LerpByStep(int left, int right, float t) => LerpByStep<int>(left, right, t);

    public static Vector2 Lerp(Vector2 left, Vector2 right, float t) => new(Lerp(left.X, right.X, t), Lerp(left.Y, right.Y, t));

    public static Duration Lerp(Duration left, Duration right, float t) => new(Lerp(left.secondsValue, right.secondsValue, t));
}
