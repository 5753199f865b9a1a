namespace Gameplay.Blueprints;

// The read views through which the battle takes its castles, parts and bullets; their members come
// with the castle model, the parts and the bullets.

/// <summary>A castle as the battle reads it.</summary>
public interface IBlueprintCastle : IBlueprint
{
}

/// <summary>A castle polygon as the battle reads it.</summary>
public interface IBlueprintPart : IBlueprint
{
}

/// <summary>A bullet as the battle reads it.</summary>
public interface IBlueprintBullet : IBlueprint
{
}
