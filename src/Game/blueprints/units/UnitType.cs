namespace Game.Blueprints.Units;

/// <summary>The kinds of castle units; stored as their integer values.</summary>
public enum UnitType
{
    None = -1,
    King = 0,
    Shield = 1,
    Cannon = 2,
    Mortar = 3,
    Laser = 4,
    Trumpeter = 5,
    Telecinetic = 6,
    GhostCannon = 7,
}
