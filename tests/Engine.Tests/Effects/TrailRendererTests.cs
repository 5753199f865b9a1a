using System.Numerics;
using Engine.Effects;
using Engine.Loop;
using Engine.Objects;

namespace Engine.Tests.Effects;

public sealed class TrailRendererTests : IDisposable
{
    private readonly GameLoop m_loop = new();
    public void Dispose() => m_loop.Dispose();

    [Fact]
    public void Points_live_for_the_trail_time_and_clear_forgets_them()
    {
        var trail = new GameObject("comet").AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.05f;
        for (int i = 0; i < 10; i++)
        {
            trail.Transform.Position = new Vector2(i * 0.2f, 0);
            m_loop.Frame(0.1f);
        }
        // Half a second of points at ten frames a second.
        Assert.InRange(trail.PositionCount, 5, 6);
        Assert.True(trail.GetPosition(0).X >= 1.0f - 1e-4f);
        var b = trail.Bounds!.Value;
        Assert.Equal(1.8f + 0.1f, b.Max.X, 3);

        // Standing still, the old points run out; a longer time keeps them.
        m_loop.RunFrames(3, 0.1f);
        int shorter = trail.PositionCount;
        trail.Time = 5;
        m_loop.RunFrames(10, 0.1f);
        Assert.Equal(shorter, trail.PositionCount);
        trail.Time = 0.05f;
        m_loop.Frame(0.1f);
        Assert.Equal(1, trail.PositionCount); // only where it stands

        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
        Assert.Null(trail.Bounds);
    }
}
