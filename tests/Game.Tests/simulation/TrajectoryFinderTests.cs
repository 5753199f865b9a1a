using System.Numerics;
using Gameplay.Simulation;
using static Shapes.MathHelper;

namespace Game.Tests.Simulation;

public class TrajectoryFinderTests
{
    private static readonly Vector2 Gravity = new(0, -10);

    [Fact]
    public void The_flight_point_follows_the_parabola()
    {
        Assert.Equal(new Vector2(1 + 6, 2 + 8 - 20), TrajectoryFinder.GetParabolicTrajectoryPoint(new(1, 2), new(3, 4), Gravity, 2f));
    }

    [Theory]
    // A target on the flight path is met (distance 0); the apex of a vertical throw at 10 m/s is at 5.
    [InlineData(0f, 5f, 4, 10, 0f)]
    // Depth 0 scores at flight time 0: the distance from the muzzle itself.
    [InlineData(0f, 5f, 0, 10, 25f)]
    // A target above the apex is missed by the height left over.
    [InlineData(0f, 7f, 4, 10, 4f)]
    public void The_nearest_point_search_reports_the_squared_distance(float tx, float ty, int depth, int steps, float expected)
    {
        float d = TrajectoryFinder.FindNearestParabolicTrajectoryPoint(new(tx, ty), Vector2.Zero, new(0, 10), Gravity, 2f,
            new GridSearchParameters(depth, steps));
        Assert.Equal(expected, d, 2);
    }

    [Fact]
    public void The_angle_search_finds_the_launch_angle_that_reaches_a_ground_target()
    {
        // At 10 m/s under g = 10 the range is 10 sin 2θ: a target at 5 is hit at 15° (or 75°).
        var parameters = new TrajectoryFinder.ParabolicTrajectorySearchParameters(new GridSearchParameters(5, 10), new GridSearchParameters(5, 10));
        float angle = TrajectoryFinder.FindNearestParabolicTrajectoryAngle(Vector2.Zero, new Vector2(1e-3f, 0), new Vector2(5, 0),
            0f, 45f, 10f, Gravity, 3f, parameters);
        Assert.Equal(15f, angle, 0.5f);

        float high = TrajectoryFinder.FindNearestParabolicTrajectoryAngle(Vector2.Zero, new Vector2(1e-3f, 0), new Vector2(5, 0),
            45f, 90f, 10f, Gravity, 3f, parameters);
        Assert.Equal(75f, high, 0.5f);
    }

    [Fact]
    public void An_unreachable_target_gets_the_angle_whose_flight_comes_nearest()
    {
        // The offset points up at angle 0, so turning it left sends the shot left; a target far beyond
        // the range is matched by brute force over the angles and the flight times.
        var parameters = new TrajectoryFinder.ParabolicTrajectorySearchParameters(new GridSearchParameters(4, 8), new GridSearchParameters(4, 8));
        var target = new Vector2(-100, 0);
        var pivot = new Vector2(2, 1);
        float angle = TrajectoryFinder.FindNearestParabolicTrajectoryAngle(pivot, new Vector2(0, 1), target, 0f, 80f, 10f, Gravity, 3f, parameters);

        float Score(float a)
        {
            var offset = Helpers.MathHelper.Rotated(new Vector2(0, 1), a);
            float best = float.MaxValue;
            for (float t = 0; t <= 3f; t += 0.001f)
                best = Math.Min(best, Vector2.DistanceSquared(TrajectoryFinder.GetParabolicTrajectoryPoint(pivot + offset, offset * 10f, Gravity, t), target));
            return best;
        }
        float bruteBest = float.MaxValue;
        for (float a = 0; a <= 80f; a += 0.05f) bruteBest = Math.Min(bruteBest, Score(a));
        Assert.InRange(angle, 0f, 80f);
        Assert.True(Score(angle) <= bruteBest * 1.001f, $"angle {angle} scores {Score(angle)}, the best is {bruteBest}");
    }

    [Fact]
    public void A_search_depth_of_zero_gives_angle_zero()
    {
        var parameters = new TrajectoryFinder.ParabolicTrajectorySearchParameters(new GridSearchParameters(0, 8), new GridSearchParameters(3, 6));
        Assert.Equal(0f, TrajectoryFinder.FindNearestParabolicTrajectoryAngle(Vector2.Zero, Vector2.UnitX, new Vector2(5, 0),
            20f, 60f, 10f, Gravity, 3f, parameters));
    }
}
