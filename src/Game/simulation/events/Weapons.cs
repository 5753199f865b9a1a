/*
 * Reports a weapon's firing as separate start, shot and normal-end events, each holding the
 * weapon; the events themselves enforce no order or pairing.
 */
namespace Gameplay.Simulation.Events;

/// <summary>A weapon entered its shooting state allowed to shoot.</summary>
public class ShootStarted : GameplayEvent
{
    public readonly PhysicalWeapon weapon;

    public ShootStarted(PhysicalWeapon weapon) => this.weapon = weapon;
}

public class Shot : GameplayEvent
{
    public readonly PhysicalWeapon weapon;
    /// <summary>
    /// Null when the shot is raised without details, so listeners must check before reading it.
    /// </summary>
    public readonly PhysicalWeapon.IShootInfo? shootInfo;

    public Shot(PhysicalWeapon weapon, PhysicalWeapon.IShootInfo? shootInfo)
    {
        this.weapon = weapon;
        this.shootInfo = shootInfo;
    }
}

/// <summary>A weapon's shot finished normally.</summary>
public class ShootEnded : GameplayEvent
{
    public readonly PhysicalWeapon weapon;

    public ShootEnded(PhysicalWeapon weapon) => this.weapon = weapon;
}
