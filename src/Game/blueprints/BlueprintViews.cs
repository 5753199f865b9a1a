namespace Gameplay.Blueprints;

// The read view through which the battle takes its castles; the castle model implements it.

/// <summary>A whole castle as the battle and the previews read it.</summary>
public interface IBlueprintCastle : IBlueprintBuilding
{
    float projectionWidth { get; }
}
