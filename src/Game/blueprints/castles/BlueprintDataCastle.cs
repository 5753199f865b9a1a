using Engine.Objects;

namespace Gameplay.Blueprints.Castles;

/// <summary>One castle as an editable object: blocks placed on the castle grid.</summary>
public partial class BlueprintDataCastle
{
    private const int m_rotationsCount = 4;
    private static readonly Vector2Int m_rotationCornerIndex = new(1, 1);
}
