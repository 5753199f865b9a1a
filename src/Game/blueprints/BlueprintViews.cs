namespace Gameplay.Blueprints;

// The read view through which the battle takes its castles; its members come with the castle model.

/// <summary>A castle as the battle reads it.</summary>
public interface IBlueprintCastle : IBlueprint
{
}

