/*
 * Tests the debug lines drawn over a battle and the ray search for castle parts. The constructor
 * attaches an overlay to a ViewWorld's view, and the overlay fetches the simulation through a
 * callback. Drawing depends on two static flags, the development build flag and
 * BattleDebugOverlay.shown, so Dispose puts both back for the tests that follow.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Platform;
using Game.Battle.View;
using Game.Tests.Simulation;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using Helpers;

namespace Game.Tests.Battle.View;

/// <summary>The development build's debug drawing over a battle.</summary>
public sealed class BattleDebugOverlayTests : IDisposable
{
    private readonly ViewWorld m_world = new();
    /// <summary>
    /// Captured before a test changes the static flag, so that Dispose can restore it.
    /// </summary>
    private readonly bool m_development = Application.IsDevelopmentBuild;
    private readonly BattleDebugOverlay m_overlay;

    public BattleDebugOverlayTests() => m_overlay = BattleDebugOverlay.Attach(m_world.view.Transform, () => m_world.battle.simulation);

    public void Dispose()
    {
        BattleDebugOverlay.shown = false;
        Application.IsDevelopmentBuild = m_development;
        m_world.Dispose();
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_overlay_outlines_the_game_area_in_yellow_only_when_on_in_a_development_build(bool development, bool shown)
    {
        Application.IsDevelopmentBuild = development;
        BattleDebugOverlay.shown = shown;
        m_overlay.Draw();

        var area = m_world.battle.simulation.arenasSystem.arena!.gameArea;
        // Listed in order around the rectangle. Below, each corner must be the start of some
        // yellow line, so four lines that share a start would not pass.
        var corners = new[] { area.Min, new Vector2(area.Max.X, area.Min.Y), area.Max, new Vector2(area.Min.X, area.Max.Y) };
        var yellow = m_overlay.lines.Where(l => l.StartColor == Engine.Rendering.Color.Yellow).ToList();
        if (!(development && shown))
        {
            Assert.Equal(0, m_overlay.linesShown);
            Assert.False(DebugLines.enabled);
            return;
        }
        Assert.Equal(4, yellow.Count);
        Assert.All(corners, c => Assert.Contains(yellow, l => l.GetPosition(0) == c));
    }

    [Fact]
    public void A_ray_finds_the_parts_it_meets_nearest_first()
    {
        // The boxes are one unit wide, so along y = 40 the ray enters at x = 1.5 and x = 4.5. The
        // third part spans y 43.5 to 44.5 and is missed.
        var near = m_world.AddPart(new Vector2(2, 40), PlayerId.Opponent);
        var far = m_world.AddPart(new Vector2(5, 40), PlayerId.Player);
        m_world.AddPart(new Vector2(5, 44), PlayerId.Player);
        Physics2DSync();
        var destructor = m_world.battle.simulation.partsDestructor;

        Assert.Equal(2, destructor.FindPartsOnRay(new Vector2(0, 40), Vector2.UnitX, 10f));
        Assert.Equal([near, far], destructor.foundParts);
        // A length of 3 ends at x = 3, past the near part's face but short of the far one's.
        Assert.Equal(1, destructor.FindPartsOnRay(new Vector2(0, 40), Vector2.UnitX, 3f));
        Assert.Equal(0, destructor.FindPartsOnRay(new Vector2(0, 40), -Vector2.UnitX, 10f));
    }

    /// <summary>
    /// AddPart sets positions without running a step, so the physics must take them over before a
    /// ray is cast.
    /// </summary>
    private void Physics2DSync() => m_world.battle.simulation.physics.SyncTransforms();
}
