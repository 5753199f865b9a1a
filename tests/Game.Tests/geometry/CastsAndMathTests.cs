/*
 * Pins the numeric ground rules that the geometry code rests on. The first tests cover conversion
 * between world units and the integer grid, where one world unit is 10000 steps. The next ones fix
 * exact hash values and the stored form of a point. The rest exercise the maths helpers: segment
 * distance, mirror detection, grid search and vertex normals. The tests share no state, and the
 * grid searches are observed through lambdas that record or restrict the inputs they are given.
 */
using System.Numerics;
using Engine.Objects;
using Shapes;
using Path = Shapes.Path;

namespace Game.Tests.Geometry;

public class CastsAndMathTests
{
    /// <summary>
    /// The scale is 10000 and the fraction is cut, not rounded: 1.23456 becomes 12345.6 and then
    /// 12345, while -1.23456 becomes -12345. Flooring would give -12346 for the negative row.
    /// </summary>
    [Theory]
    [InlineData(0.00005f, 0L)]
    [InlineData(-0.00005f, 0L)]
    [InlineData(1.23456f, 12345L)]
    [InlineData(-1.23456f, -12345L)]
    [InlineData(0.99999f, 9999L)]
    public void World_units_truncate_toward_zero(float world, long expected)
    {
        Assert.Equal(expected, Casts.ToClipperVector(new Vector2(world, 0)).X);
        Assert.Equal(expected, Casts.ToClipperVector(new Vector3(0, world, 7)).Y);
    }

    [Fact]
    public void Tessellator_vectors_are_in_integer_units()
    {
        var p = new IntegerPoint(25000, -5000);
        var t = Casts.ToVectorTess(p);
        Assert.Equal(new TessVector(25000, -5000, 0), t);
        Assert.Equal(p, Casts.ToClipperVector(t));
        // Only x and y are scaled by 10000; z passes through unchanged in both directions, so 3
        // stays 3.
        Assert.Equal(new Vector3(2.5f, -0.5f, 3f), Casts.ToVector3(new TessVector(25000, -5000, 3f)));
        Assert.Equal(new TessVector(25000, -5000, 3f), Casts.ToVectorTess(new Vector3(2.5f, -0.5f, 3f)));
    }

    [Fact]
    public void Round_trip_loses_precision_beyond_float_range()
    {
        var small = new IntegerPoint(123456, -654321);
        Assert.Equal(small, Casts.ToClipperVector(Casts.ToVector2(small)));
        // 2^24 + 1 steps is 1677.7217 world units. Floats near that value lie about 0.00012 apart,
        // wider than one step of 0.0001, so neighbouring grid points can no longer be told apart.
        var large = new IntegerPoint((1L << 24) + 1, 0);
        Assert.NotEqual(large, Casts.ToClipperVector(Casts.ToVector2(large)));
    }

    /// <summary>
    /// The rows fit a hash that starts at 17 and, for each coordinate, multiplies by 23 and adds
    /// the coordinate's long hash. Zeros give 17 * 23 * 23 = 8993. The long hash of -1 is 0, hence
    /// the same result. For the last row, 10000 * 23 + 9999 is added to 8993, giving 248992.
    /// </summary>
    [Theory]
    [InlineData(0L, 0L, 8993)]
    [InlineData(-1L, -1L, 8993)]
    [InlineData(10000L, -10000L, 248992)]
    public void Point_hash_is_fixed(long x, long y, int expected)
    {
        Assert.Equal(expected, new IntegerPoint(x, y).GetHashCode());
    }

    [Fact]
    public void List_hash_matches_fixed_values()
    {
        Assert.Equal(-1420692578, MathHelper.GetArrayHashCode(Array.Empty<int>()));
        Assert.Equal(707477987, MathHelper.GetArrayHashCode(new[] { 0 }));
        // The argument overloads must agree with the array form: true counts as 1, false as 0, and
        // order matters.
        Assert.Equal(MathHelper.GetArrayHashCode(new[] { 3, 1 }), MathHelper.GetHashCode(3, 1));
        Assert.Equal(MathHelper.GetArrayHashCode(new[] { 1, 0 }), MathHelper.GetHashCode(true, false));
        Assert.NotEqual(MathHelper.GetHashCode(1, 2), MathHelper.GetHashCode(2, 1));
        // A null element contributes the same as an element whose hash is 1, so nulls in a list do
        // not throw.
        Assert.Equal(MathHelper.GetArrayHashCode(new[] { 1 }), MathHelper.GetArrayHashCode(new Path?[] { null }));
    }

    [Fact]
    public void Point_stored_form_is_exact_for_64_bit_values()
    {
        // Both values lie far beyond 2^53, so a serializer that went through double would lose
        // their last digits.
        var p = new IntegerPoint(long.MaxValue, long.MinValue + 1);
        string json = Engine.Serialization.Json.Serialize(p);
        Assert.Equal("{\"X\":9223372036854775807,\"Y\":-9223372036854775807}", json);
        Assert.Equal(p, Engine.Serialization.Json.Deserialize<IntegerPoint>(json));
    }

    [Theory]
    [InlineData(0.5f, 1f, 0f, 0f, 1f, 0f, 1f)]       // above the middle of the segment
    [InlineData(3f, 0f, 0f, 0f, 1f, 0f, 4f)]         // beyond its end
    [InlineData(1f, 1f, 0f, 0f, 0f, 0f, 2f)]         // zero-length segment: distance to its start
    public void Squared_distance_to_segment(float px, float py, float sx, float sy, float ex, float ey, float expected)
    {
        Assert.Equal(expected, MathHelper.SquaredDistanceBetweenPointsAndSegment(new(px, py), new(sx, sy), new(ex, ey)), 5);
    }

    /// <summary>
    /// The last case has a zero diagonal and the half turn has two negative diagonal entries, so
    /// looking at diagonal signs would misjudge them; the determinant is -1 and +1 there.
    /// </summary>
    public static TheoryData<string, Matrix4x4, bool> Mirrors => new()
    {
        { "identity", Matrix4x4.Identity, false },
        { "mirror x", Matrix4x4.CreateScale(-1, 1, 1), true },
        { "quarter turn", MatrixHelper.TRS(Vector2.Zero, 90, Vector2.One), false },
        { "half turn", MatrixHelper.TRS(Vector2.Zero, 180, Vector2.One), false },
        { "mirror after quarter turn", MatrixHelper.Compose(Matrix4x4.CreateScale(-1, 1, 1), MatrixHelper.TRS(Vector2.Zero, 90, Vector2.One)), true },
    };

    [Theory]
    [MemberData(nameof(Mirrors))]
    public void Mirror_test_uses_the_determinant(string name, Matrix4x4 matrix, bool mirrors)
    {
        Assert.True(mirrors == MathHelper.IsMatrixChangesDirection(matrix), name);
    }

    [Fact]
    public void Grid_search_samples_every_step_and_keeps_the_first_tie()
    {
        var samples = new List<float>();
        bool found = false;
        float bestInput = 0, bestValue = 0;
        // Four steps over [0, 1] mean five samples, both ends included. The final 1 asks for the
        // minimum; 0.25 and 0.75 tie at -1 and the earlier one stays.
        MathHelper.GridSearch(x => { samples.Add(x); return x is 0.25f or 0.75f ? -1f : 0f; },
            ref found, ref bestInput, ref bestValue, 0f, 1f, 4, 1f);
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, samples);
        Assert.True(found);
        Assert.Equal(0.25f, bestInput);
        Assert.Equal(-1f, bestValue);
    }

    [Fact]
    public void Grid_search_never_takes_nan_over_a_found_best()
    {
        bool found = false;
        float bestInput = 0, bestValue = 0;
        // The samples are 0, 0.5 and 1. The first sets the best to 5, and the two NaN results
        // after it must not replace it.
        MathHelper.GridSearch(x => x == 0f ? 5f : float.NaN, ref found, ref bestInput, ref bestValue, 0f, 1f, 2, 1f);
        Assert.Equal(0f, bestInput);
        Assert.Equal(5f, bestValue);
    }

    [Fact]
    public void Recursive_search_narrows_around_the_best_inside_the_first_range()
    {
        var passes = new List<List<float>> { new(), new() };
        int calls = 0;
        float result = MathHelper.GridSearchRecursive(x =>
        {
            // Each pass takes 4 + 1 samples, so the call count divided by 5 selects the pass. An
            // eleventh call would index past the two lists and fail the test.
            passes[calls++ / 5].Add(x);
            return x; // grows with x: maximised at the top of each interval
        }, -90f, 90f, new MathHelper.GridSearchParameters(2, 4), -1f);
        Assert.Equal(new[] { -90f, -45f, 0f, 45f, 90f }, passes[0]);
        // The first pass steps by 45 and finds 90. The second searches one step to either side, 45
        // to 135, cut back to the original upper limit of 90, which gives steps of 11.25.
        Assert.Equal(new[] { 45f, 56.25f, 67.5f, 78.75f, 90f }, passes[1]);
        Assert.Equal(90f, result);

        // Minimising over [0, 4] where the best lies at the lower end: later passes stay at 0 or above.
        var times = new List<float>();
        float earliest = MathHelper.GridSearchRecursive(t => { times.Add(t); return t * t; }, 0f, 4f, new MathHelper.GridSearchParameters(4, 6), 1f);
        Assert.Equal(0f, earliest);
        Assert.All(times, t => Assert.InRange(t, 0f, 4f));

        // With zero passes the function is not evaluated at all, as the throwing lambda proves,
        // and the result is 0.
        Assert.Equal(0f, MathHelper.GridSearchRecursive(_ => throw new InvalidOperationException(), -1f, 1f, new MathHelper.GridSearchParameters(0, 4), 1f));
    }

    [Fact]
    public void Normals_point_out_of_counter_clockwise_contours()
    {
        var square = GeometryFixtures.SquarePoints(0, 0, 1);
        // Corner 0 joins the left edge, with outward normal (-1, 0), and the bottom edge, with (0,
        // -1); their sum points along (-1, -1).
        var n = MathHelper.GetNormal(square, 0, 4, true);
        GeometryFixtures.Near(Vector2.Normalize(new Vector2(-1, -1)), n);
        GeometryFixtures.Near(new Vector2(0, -1), MathHelper.GetNormal(new Vector2[] { new(0, 0), new(1, 0) }, 0, 2, false));
        // A lone point or coincident points have no edge direction, so the normal is zero instead
        // of a NaN from normalising.
        Assert.Equal(Vector2.Zero, MathHelper.GetNormal(new Vector2[] { new(1, 1) }, 0, 1, false));
        Assert.Equal(Vector2.Zero, MathHelper.GetNormal(new Vector2[] { new(1, 1), new(1, 1) }, 0, 2, true));
    }
}
