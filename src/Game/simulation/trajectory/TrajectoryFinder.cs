using System.Numerics;
using static Shapes.MathHelper;

namespace Gameplay.Simulation;

/// <summary>
/// The launch-angle search of the parabolic weapons. It has no work of its own in a step; it only keeps
/// its place in the step order and serves the searches.
/// </summary>
public class TrajectoryFinder : LogicSystem
{
    /// <summary>How finely the angle is searched, and how finely each candidate flight is searched for its nearest point.</summary>
    [Serializable]
    public struct ParabolicTrajectorySearchParameters
    {
        public GridSearchParameters trajectory;
        public GridSearchParameters pointsOnEachTrajectory;

        public ParabolicTrajectorySearchParameters(GridSearchParameters trajectory, GridSearchParameters pointsOnEachTrajectory)
        {
            this.trajectory = trajectory;
            this.pointsOnEachTrajectory = pointsOnEachTrajectory;
        }
    }

    public static Vector2 GetParabolicTrajectoryPoint(Vector2 initialPosition, Vector2 initialSpeed, Vector2 constantAcceleration, float time) =>
        initialPosition + initialSpeed * time + 0.5f * constantAcceleration * (time * time);

    /// <summary>A candidate flight as gizmo lines for this frame, sampled every <paramref name="step"/> seconds over 0 to <paramref name="time"/>.</summary>
    public static void DrawParabolicTrajectory(Vector2 initialPosition, Vector2 initialSpeed, Vector2 constantAcceleration, float time, float step, Engine.Rendering.Color color) =>
        Trajectory(initialPosition, initialSpeed, constantAcceleration, time, step, color, 0f);

    /// <summary>As <see cref="DrawParabolicTrajectory"/>, as timed debug lines that stay for <paramref name="duration"/> seconds.</summary>
    public static void DebugDrawParabolicTrajectory(Vector2 initialPosition, Vector2 initialSpeed, Vector2 constantAcceleration, float time, float step,
        Engine.Rendering.Color color, float duration) =>
        Trajectory(initialPosition, initialSpeed, constantAcceleration, time, step, color, duration);

    private static void Trajectory(Vector2 initialPosition, Vector2 initialSpeed, Vector2 constantAcceleration, float time, float step,
        Engine.Rendering.Color color, float duration)
    {
        if (!Helpers.DebugLines.enabled || !(step > 0f) || !(time > 0f)) return;
        var previous = initialPosition;
        for (float t = step; t < time + step * 0.5f; t += step)
        {
            var next = GetParabolicTrajectoryPoint(initialPosition, initialSpeed, constantAcceleration, Math.Min(t, time));
            Helpers.DebugLines.Add(previous, next, color, duration);
            previous = next;
        }
    }

    /// <summary>The smallest squared distance between the target and the flight over flight times 0 to <paramref name="time"/>.</summary>
    public static float FindNearestParabolicTrajectoryPoint(Vector2 target, Vector2 initialPosition, Vector2 initialSpeed,
        Vector2 constantAcceleration, float time, GridSearchParameters parameters)
    {
        float SquaredDistance(float t) =>
            Vector2.DistanceSquared(GetParabolicTrajectoryPoint(initialPosition, initialSpeed, constantAcceleration, t), target);
        float best = GridSearchRecursive(SquaredDistance, 0f, time, parameters, 1f);
        return SquaredDistance(best);
    }

    /// <summary>
    /// The launch angle in degrees, within the search range, whose flight passes nearest the target. A
    /// candidate angle turns the muzzle offset about the pivot; the shot leaves along the turned offset.
    /// </summary>
    public static float FindNearestParabolicTrajectoryAngle(Vector2 startAxis, Vector2 startOffset, Vector2 target, float minAngle,
        float maxAngle, float initialSpeed, Vector2 constantAcceleration, float time, ParabolicTrajectorySearchParameters parameters)
    {
        float Score(float angle)
        {
            var offset = Helpers.MathHelper.Rotated(startOffset, angle);
            var velocity = SafeNormalize(offset) * initialSpeed;
            return FindNearestParabolicTrajectoryPoint(target, startAxis + offset, velocity, constantAcceleration, time,
                parameters.pointsOnEachTrajectory);
        }
        return GridSearchRecursive(Score, minAngle, maxAngle, parameters.trajectory, 1f);
    }
}
