using Engine.Rendering;

namespace Gameplay.Simulation;

/// <summary>
/// Ends the life of whatever has left the arena's game area: fallen pieces and units, bullets that
/// missed. As the last system of a step, what it marks leaves its storage in the next step.
/// </summary>
public class GameAreaChecker : LogicSystem
{
    public override void CustomFixedUpdate(float dt)
    {
        if (!IsActiveAndEnabled) return;
        var arena = simulation.arenasSystem.arena;
        if (arena == null) return;
        var area = arena.gameArea;
        CheckAreaIntersections(simulation.partsSystem.entities, area);
        CheckAreaIntersections(simulation.weaponsSystem.entities, area);
        CheckAreaIntersections(simulation.bulletsSystem.entities, area);
        CheckAreaIntersections(simulation.kingsSystem.entities, area);
        CheckAreaIntersections(simulation.gadgetsSystem.entities, area);
    }

    /// <summary>Outlines the arena's game area in yellow for a debug view.</summary>
    public void DrawGizmos()
    {
        if (simulation.arenasSystem.arena is not { } arena) return;
        var before = Helpers.GizmosHelper.color;
        Helpers.GizmosHelper.color = Color.Yellow;
        Helpers.GizmosHelper.DrawRect(arena.gameArea);
        Helpers.GizmosHelper.color = before;
    }

    /// <summary>Marks every entity outside the area, bounds included in the area; a position that is not a number is outside.</summary>
    public static void CheckAreaIntersections<T>(EntityStorage<T> storage, Rect area) where T : PhysicalEntity
    {
        float xMax = area.X + area.Width, yMax = area.Y + area.Height;
        foreach (var entity in storage)
        {
            var p = entity.position;
            bool inside = p.X >= area.X && p.X <= xMax && p.Y >= area.Y && p.Y <= yMax;
            if (!inside) entity.MarkDestroyed();
        }
    }
}
