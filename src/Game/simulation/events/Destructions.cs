using System.Numerics;
using Gameplay.Blueprints;

namespace Gameplay.Simulation.Events;

public class Exploded : GameplayEvent
{
    public readonly PlayerId playerId;
    public readonly Vector2 position;
    public readonly float radius;

    public Exploded(PlayerId playerId, Vector2 position, float radius)
    {
        this.playerId = playerId;
        this.position = position;
        this.radius = radius;
    }
}

/// <summary>The first impact of an ultimate shot, where it struck.</summary>
public class UltimateHit : GameplayEvent
{
    public readonly PlayerId playerId;
    public readonly Vector2 position;
    public readonly UnitType weaponType;

    public UltimateHit(PlayerId playerId, Vector2 position, UnitType weaponType)
    {
        this.playerId = playerId;
        this.position = position;
        this.weaponType = weaponType;
    }
}

/// <summary>A destructor step cut a part with a cannonball hit or an explosion.</summary>
public class LargeDestructionOccurred : GameplayEvent
{
}
