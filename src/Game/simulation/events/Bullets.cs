/*
 * Carries the changed bullet itself; the side it left is not recorded.
 */
namespace Gameplay.Simulation.Events;

/// <summary>A bullet changed sides.</summary>
public class PlayerChanged : GameplayEvent
{
    public readonly PhysicalBullet bullet;

    public PlayerChanged(PhysicalBullet bullet) => this.bullet = bullet;
}
