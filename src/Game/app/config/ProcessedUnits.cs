/*
 * Holds the tuning values of a castle's units in three immutable layers: small groups of values,
 * one class per unit kind that combines several groups, and Units with one slot per kind. Units is
 * filled from a flat UnitsSettings record, and a null slot marks a kind that is switched off. To
 * blend two Units, Units.Lerp goes slot by slot through LerpKind to the kind's Lerp, then to the
 * Lerp of its groups, where LerpHelper blends single values. ProcessedConfig builds the end points
 * Default and Weak, so Default belongs on the left and t is the weakness.
 */
using Game.App.Config;
using VModules.GameConfiguration.SpecialTypes;

namespace Game.App.Config.ProcessedUnits;

/// <summary>
/// The one group that all seven unit kinds carry. In a kind that Units builds from a record,
/// enabled is true, because Units leaves a switched-off kind out altogether; a false value needs a
/// direct call of the constructor. Code that holds a Units therefore tests the slot for null first
/// and can't learn from this flag that a kind is missing.
/// </summary>
public sealed class CommonSettings
{
    /// <summary>Whether the unit kind takes part at all.</summary>
    public bool enabled { get; }

    public CommonSettings(bool enabled)
    {
        // Parameters and properties share their names in the value constructors of this namespace.
        // Without "this." the line would assign the parameter to itself and leave the property at
        // its default value.
        this.enabled = enabled;
    }

    /// <summary>
    /// Blending constructor, the pattern that every settings group repeats: it reads both sides,
    /// writes a new object and changes neither input. Both sides must be non-null, since their
    /// properties are read at once; LerpKind makes sure of that for whole kinds before any group is
    /// reached.
    /// </summary>
    public CommonSettings(CommonSettings left, CommonSettings right, float t)
    {
        // A bool has no value in between, so it goes through LerpByStep and not through Lerp. The
        // t at which the result changes over is decided in LerpHelper. For two kinds built from
        // records both inputs are true here.
        enabled = LerpHelper.LerpByStep(left.enabled, right.enabled, t);
    }

    /// <summary>
    /// Static form of the blending constructor. It lets the Lerp methods of the unit kinds compose
    /// their groups in one expression, with the same left, right, t order at each level.
    /// </summary>
    public static CommonSettings Lerp(CommonSettings left, CommonSettings right, float t) => new(left, right, t);
}

/// <summary>
/// The group shared by the kinds that shoot: Cannon, Mortar, GhostCannon and Laser. It holds what
/// does not depend on how the shot travels; the flight of a projectile is in
/// ParabolicWeaponSettings and the ray in LaserSettings.
/// </summary>
public sealed class WeaponSettings
{
    /// <summary>Damage multiplier of the weapon.</summary>
    public float gameplayDamageRatio { get; }
    /// <summary>Lower bound of the weapon's normalised inverted damage ratio.</summary>
    public float minNormalizedInvertedDamageRatio { get; }
    /// <summary>Upper bound of the weapon's normalised damage ratio.</summary>
    public float maxNormalizedDamageRatio { get; }
    /// <summary>Pause between two shots.</summary>
    public Duration timeBetweenShots { get; }
    /// <summary>Length of one shot.</summary>
    public Duration shotDuration { get; }
    /// <summary>Smallest barrel angle.</summary>
    public float minBarrelAngle { get; }
    /// <summary>Largest barrel angle.</summary>
    public float maxBarrelAngle { get; }
    /// <summary>Aiming error of the barrel angle.</summary>
    public float barrelAngleError { get; }
    /// <summary>Top share of ranked parts that count as suitable targets.</summary>
    public float suitableTargetPartsTopPercent { get; }
    /// <summary>Top share of ranked units that count as suitable targets.</summary>
    public float suitableTargetUnitsTopPercent { get; }
    /// <summary>Chance of aiming at a unit instead of a part.</summary>
    public float chanceToSelectUnit { get; }

    /// <summary>
    /// The arguments are positional and many neighbours have the same type, so two swapped floats,
    /// or the two durations, still compile and only show up as wrong tuning. The order here must
    /// match the four calls in the Units constructor that reads the record. Values are stored as
    /// given, without a range check, so minBarrelAngle and maxBarrelAngle arrive exactly as the
    /// record has them.
    /// </summary>
    public WeaponSettings(float gameplayDamageRatio, float minNormalizedInvertedDamageRatio, float maxNormalizedDamageRatio, Duration timeBetweenShots, Duration shotDuration, float minBarrelAngle, float maxBarrelAngle, float barrelAngleError, float suitableTargetPartsTopPercent, float suitableTargetUnitsTopPercent, float chanceToSelectUnit)
    {
        this.gameplayDamageRatio = gameplayDamageRatio;
        this.minNormalizedInvertedDamageRatio = minNormalizedInvertedDamageRatio;
        this.maxNormalizedDamageRatio = maxNormalizedDamageRatio;
        this.timeBetweenShots = timeBetweenShots;
        this.shotDuration = shotDuration;
        this.minBarrelAngle = minBarrelAngle;
        this.maxBarrelAngle = maxBarrelAngle;
        this.barrelAngleError = barrelAngleError;
        this.suitableTargetPartsTopPercent = suitableTargetPartsTopPercent;
        this.suitableTargetUnitsTopPercent = suitableTargetUnitsTopPercent;
        this.chanceToSelectUnit = chanceToSelectUnit;
    }

    /// <summary>
    /// Blends the eleven values one by one with the same t; no value depends on another. A property
    /// added to this class needs a line here as well as in the constructor above: a float left out
    /// would stay 0 in each blended object, while objects built straight from a record would look
    /// right.
    /// </summary>
    public WeaponSettings(WeaponSettings left, WeaponSettings right, float t)
    {
        gameplayDamageRatio = LerpHelper.Lerp(left.gameplayDamageRatio, right.gameplayDamageRatio, t);
        minNormalizedInvertedDamageRatio = LerpHelper.Lerp(left.minNormalizedInvertedDamageRatio, right.minNormalizedInvertedDamageRatio, t);
        maxNormalizedDamageRatio = LerpHelper.Lerp(left.maxNormalizedDamageRatio, right.maxNormalizedDamageRatio, t);
        // The two durations go through a Duration overload of Lerp, so LerpHelper and not this
        // class defines how a time between two times is formed.
        timeBetweenShots = LerpHelper.Lerp(left.timeBetweenShots, right.timeBetweenShots, t);
        shotDuration = LerpHelper.Lerp(left.shotDuration, right.shotDuration, t);
        minBarrelAngle = LerpHelper.Lerp(left.minBarrelAngle, right.minBarrelAngle, t);
        maxBarrelAngle = LerpHelper.Lerp(left.maxBarrelAngle, right.maxBarrelAngle, t);
        barrelAngleError = LerpHelper.Lerp(left.barrelAngleError, right.barrelAngleError, t);
        suitableTargetPartsTopPercent = LerpHelper.Lerp(left.suitableTargetPartsTopPercent, right.suitableTargetPartsTopPercent, t);
        suitableTargetUnitsTopPercent = LerpHelper.Lerp(left.suitableTargetUnitsTopPercent, right.suitableTargetUnitsTopPercent, t);
        chanceToSelectUnit = LerpHelper.Lerp(left.chanceToSelectUnit, right.chanceToSelectUnit, t);
    }

    public static WeaponSettings Lerp(WeaponSettings left, WeaponSettings right, float t) => new(left, right, t);
}

/// <summary>
/// The group for weapons whose projectile flies under gravity: Cannon, Mortar and GhostCannon.
/// Laser goes without it. It mixes limits for the search that finds a trajectory with the physical
/// values of the projectile, so a blend by weakness changes both the search effort and the flight.
/// </summary>
public sealed class ParabolicWeaponSettings
{
    /// <summary>Depth of the trajectory search.</summary>
    public int searchTrajectoryDepth { get; }
    /// <summary>Steps of the trajectory search.</summary>
    public int searchTrajectorySteps { get; }
    /// <summary>Depth of the search over trajectory points.</summary>
    public int searchTrajectoryPointsDepth { get; }
    /// <summary>Steps of the search over trajectory points.</summary>
    public int searchTrajectoryPointsSteps { get; }
    /// <summary>Flight time covered by the trajectory search.</summary>
    public Duration searchTrajectoryDuration { get; }
    /// <summary>Launch speed of the projectile.</summary>
    public float initialBulletSpeed { get; }
    /// <summary>Gravity scale of the projectile.</summary>
    public float bulletGravityScale { get; }

    /// <summary>
    /// The four leading ints come in two depth and steps pairs, first for the trajectory and then
    /// for its points. They are interchangeable to the compiler, so the order has to be kept by
    /// hand in the calls that read the record.
    /// </summary>
    public ParabolicWeaponSettings(int searchTrajectoryDepth, int searchTrajectorySteps, int searchTrajectoryPointsDepth, int searchTrajectoryPointsSteps, Duration searchTrajectoryDuration, float initialBulletSpeed, float bulletGravityScale)
    {
        this.searchTrajectoryDepth = searchTrajectoryDepth;
        this.searchTrajectorySteps = searchTrajectorySteps;
        this.searchTrajectoryPointsDepth = searchTrajectoryPointsDepth;
        this.searchTrajectoryPointsSteps = searchTrajectoryPointsSteps;
        this.searchTrajectoryDuration = searchTrajectoryDuration;
        this.initialBulletSpeed = initialBulletSpeed;
        this.bulletGravityScale = bulletGravityScale;
    }

    public ParabolicWeaponSettings(ParabolicWeaponSettings left, ParabolicWeaponSettings right, float t)
    {
        // Depths and steps are whole numbers, and the result is stored in an int without a cast,
        // so LerpHelper decides how a value between two ints is rounded. With 3 on the left and 4
        // on the right there is no depth in between, and the blended setting has to land on a
        // whole number while the speeds below can move gradually.
        searchTrajectoryDepth = LerpHelper.Lerp(left.searchTrajectoryDepth, right.searchTrajectoryDepth, t);
        searchTrajectorySteps = LerpHelper.Lerp(left.searchTrajectorySteps, right.searchTrajectorySteps, t);
        searchTrajectoryPointsDepth = LerpHelper.Lerp(left.searchTrajectoryPointsDepth, right.searchTrajectoryPointsDepth, t);
        searchTrajectoryPointsSteps = LerpHelper.Lerp(left.searchTrajectoryPointsSteps, right.searchTrajectoryPointsSteps, t);
        searchTrajectoryDuration = LerpHelper.Lerp(left.searchTrajectoryDuration, right.searchTrajectoryDuration, t);
        initialBulletSpeed = LerpHelper.Lerp(left.initialBulletSpeed, right.initialBulletSpeed, t);
        bulletGravityScale = LerpHelper.Lerp(left.bulletGravityScale, right.bulletGravityScale, t);
    }

    public static ParabolicWeaponSettings Lerp(ParabolicWeaponSettings left, ParabolicWeaponSettings right, float t) => new(left, right, t);
}

/// <summary>
/// The extra group that only GhostCannon has, on top of the weapon and parabolic groups it shares
/// with Cannon and Mortar. Keeping it apart means that the shared groups carry no value which the
/// other weapons would have to ignore.
/// </summary>
public sealed class GhostCannonSettings
{
    /// <summary>Time a ghost projectile lives on after a collision.</summary>
    public Duration ghostTimeoutAfterCollision { get; }

    public GhostCannonSettings(Duration ghostTimeoutAfterCollision)
    {
        this.ghostTimeoutAfterCollision = ghostTimeoutAfterCollision;
    }

    public GhostCannonSettings(GhostCannonSettings left, GhostCannonSettings right, float t)
    {
        // A single value still follows the group pattern, so GhostCannon.Lerp can treat this group
        // like its other three.
        ghostTimeoutAfterCollision = LerpHelper.Lerp(left.ghostTimeoutAfterCollision, right.ghostTimeoutAfterCollision, t);
    }

    public static GhostCannonSettings Lerp(GhostCannonSettings left, GhostCannonSettings right, float t) => new(left, right, t);
}

/// <summary>
/// The ray group, which takes the place that ParabolicWeaponSettings has in the projectile weapons.
/// Shot timing and barrel angles of a laser are not here but in its WeaponSettings, so
/// impulseDuration exists beside the shotDuration of that group and the two are set and blended
/// independently.
/// </summary>
public sealed class LaserSettings
{
    /// <summary>Longest ray.</summary>
    public float maxRayDistance { get; }
    /// <summary>Ray radius.</summary>
    public float rayRadius { get; }
    /// <summary>Length of one laser impulse.</summary>
    public Duration impulseDuration { get; }
    /// <summary>Offset of the damage along the ray.</summary>
    public float damageOffset { get; }

    /// <summary>
    /// A Duration stands between the floats here, so rayRadius and damageOffset can't change places
    /// unnoticed with it, but maxRayDistance and rayRadius are neighbours of the same type and can.
    /// </summary>
    public LaserSettings(float maxRayDistance, float rayRadius, Duration impulseDuration, float damageOffset)
    {
        this.maxRayDistance = maxRayDistance;
        this.rayRadius = rayRadius;
        this.impulseDuration = impulseDuration;
        this.damageOffset = damageOffset;
    }

    public LaserSettings(LaserSettings left, LaserSettings right, float t)
    {
        maxRayDistance = LerpHelper.Lerp(left.maxRayDistance, right.maxRayDistance, t);
        rayRadius = LerpHelper.Lerp(left.rayRadius, right.rayRadius, t);
        impulseDuration = LerpHelper.Lerp(left.impulseDuration, right.impulseDuration, t);
        damageOffset = LerpHelper.Lerp(left.damageOffset, right.damageOffset, t);
    }

    public static LaserSettings Lerp(LaserSettings left, LaserSettings right, float t) => new(left, right, t);
}

/// <summary>
/// The area group of the three kinds that act on their surroundings: Shield, Trumpeter and
/// Telekinetic. Each of them gets its own instance with its own radius from the record, so changing
/// the radius of one kind leaves the other two alone.
/// </summary>
public sealed class CircleAreaSettings
{
    /// <summary>Radius of the gadget's circular area.</summary>
    public float radius { get; }

    public CircleAreaSettings(float radius)
    {
        this.radius = radius;
    }

    public CircleAreaSettings(CircleAreaSettings left, CircleAreaSettings right, float t)
    {
        radius = LerpHelper.Lerp(left.radius, right.radius, t);
    }

    public static CircleAreaSettings Lerp(CircleAreaSettings left, CircleAreaSettings right, float t) => new(left, right, t);
}

/// <summary>
/// The values that only Shield has. How far the shield reaches is not among them; that is the
/// radius in the CircleAreaSettings beside it.
/// </summary>
public sealed class ShieldSettings
{
    /// <summary>Push force of the shield.</summary>
    public float force { get; }
    /// <summary>Time the shield stays off.</summary>
    public Duration disabledDuration { get; }
    /// <summary>Time the shield stays on.</summary>
    public Duration enabledDuration { get; }

    /// <summary>
    /// The off time comes before the on time. Both are of type Duration, so a swapped call compiles
    /// and exchanges the two phases of the shield.
    /// </summary>
    public ShieldSettings(float force, Duration disabledDuration, Duration enabledDuration)
    {
        this.force = force;
        this.disabledDuration = disabledDuration;
        this.enabledDuration = enabledDuration;
    }

    public ShieldSettings(ShieldSettings left, ShieldSettings right, float t)
    {
        // Force and both phases are blended separately, so the share of time that the shield is on
        // follows from two blended durations and is not itself a blended value.
        force = LerpHelper.Lerp(left.force, right.force, t);
        disabledDuration = LerpHelper.Lerp(left.disabledDuration, right.disabledDuration, t);
        enabledDuration = LerpHelper.Lerp(left.enabledDuration, right.enabledDuration, t);
    }

    public static ShieldSettings Lerp(ShieldSettings left, ShieldSettings right, float t) => new(left, right, t);
}

/// <summary>
/// One speed-up ratio per kind of unit that a trumpeter affects: the four weapons and the shield.
/// There is no ratio for Trumpeter or Telekinetic, so these settings have nothing to say about a
/// trumpeter that stands in the area of another one.
/// </summary>
public sealed class TrumpeterSettings
{
    /// <summary>Speed-up of cannons in the area.</summary>
    public float cannonSpeedupRatio { get; }
    /// <summary>Speed-up of mortars in the area.</summary>
    public float mortarSpeedupRatio { get; }
    /// <summary>Speed-up of lasers in the area.</summary>
    public float laserSpeedupRatio { get; }
    /// <summary>Speed-up of shields in the area.</summary>
    public float shieldSpeedupRatio { get; }
    /// <summary>Speed-up of ghost cannons in the area.</summary>
    public float ghostCannonSpeedupRatio { get; }

    /// <summary>
    /// The order is cannon, mortar, laser, shield, ghost cannon, which differs from the order of
    /// the slots in Units, where the ghost cannon comes third. All five are floats, so arguments
    /// written in the order of Units would compile and give the laser the ratio of the ghost
    /// cannon.
    /// </summary>
    public TrumpeterSettings(float cannonSpeedupRatio, float mortarSpeedupRatio, float laserSpeedupRatio, float shieldSpeedupRatio, float ghostCannonSpeedupRatio)
    {
        this.cannonSpeedupRatio = cannonSpeedupRatio;
        this.mortarSpeedupRatio = mortarSpeedupRatio;
        this.laserSpeedupRatio = laserSpeedupRatio;
        this.shieldSpeedupRatio = shieldSpeedupRatio;
        this.ghostCannonSpeedupRatio = ghostCannonSpeedupRatio;
    }

    public TrumpeterSettings(TrumpeterSettings left, TrumpeterSettings right, float t)
    {
        cannonSpeedupRatio = LerpHelper.Lerp(left.cannonSpeedupRatio, right.cannonSpeedupRatio, t);
        mortarSpeedupRatio = LerpHelper.Lerp(left.mortarSpeedupRatio, right.mortarSpeedupRatio, t);
        laserSpeedupRatio = LerpHelper.Lerp(left.laserSpeedupRatio, right.laserSpeedupRatio, t);
        shieldSpeedupRatio = LerpHelper.Lerp(left.shieldSpeedupRatio, right.shieldSpeedupRatio, t);
        ghostCannonSpeedupRatio = LerpHelper.Lerp(left.ghostCannonSpeedupRatio, right.ghostCannonSpeedupRatio, t);
    }

    public static TrumpeterSettings Lerp(TrumpeterSettings left, TrumpeterSettings right, float t) => new(left, right, t);
}

/// <summary>
/// The values that only Telekinetic has: how often its physics runs, the forces and drags it
/// applies, and the two relative borders. The radius of the area is kept in CircleAreaSettings.
/// This is the one group that mixes an int, floats and a bool, so its blend uses three different
/// helper overloads.
/// </summary>
public sealed class TelekineticSettings
{
    /// <summary>Number of frames between two physical updates.</summary>
    public int physicalRequestEachFrames { get; }
    /// <summary>Upward force.</summary>
    public float verticalForce { get; }
    /// <summary>Horizontal drag on affected bodies.</summary>
    public float horisontalDrag { get; }
    /// <summary>Horizontal drag of the gadget's own side.</summary>
    public float selfHorisontalDrag { get; }
    /// <summary>Vertical drag.</summary>
    public float verticalDrag { get; }
    /// <summary>Relative border far from the centre.</summary>
    public float farToCenterRelativeBorder { get; }
    /// <summary>Relative border near the centre.</summary>
    public float nearToCenterRelativeBorder { get; }
    /// <summary>Horizontal force that keeps bodies off the border.</summary>
    public float borderAvoidingHorisontalForce { get; }
    /// <summary>Whether the opponent's bodies are affected.</summary>
    public bool affectsToOpponent { get; }

    /// <summary>
    /// Seven floats follow one another between the int and the bool. Note that selfHorisontalDrag
    /// stands between the horizontal and the vertical drag, and that the far border comes before
    /// the near one; the call that reads the record must keep this order, as the compiler can't
    /// tell these arguments apart.
    /// </summary>
    public TelekineticSettings(int physicalRequestEachFrames, float verticalForce, float horisontalDrag, float selfHorisontalDrag, float verticalDrag, float farToCenterRelativeBorder, float nearToCenterRelativeBorder, float borderAvoidingHorisontalForce, bool affectsToOpponent)
    {
        this.physicalRequestEachFrames = physicalRequestEachFrames;
        this.verticalForce = verticalForce;
        this.horisontalDrag = horisontalDrag;
        this.selfHorisontalDrag = selfHorisontalDrag;
        this.verticalDrag = verticalDrag;
        this.farToCenterRelativeBorder = farToCenterRelativeBorder;
        this.nearToCenterRelativeBorder = nearToCenterRelativeBorder;
        this.borderAvoidingHorisontalForce = borderAvoidingHorisontalForce;
        this.affectsToOpponent = affectsToOpponent;
    }

    public TelekineticSettings(TelekineticSettings left, TelekineticSettings right, float t)
    {
        // This is a count of frames, so the blend must give a whole number; the int overload of
        // LerpHelper takes care of the rounding.
        physicalRequestEachFrames = LerpHelper.Lerp(left.physicalRequestEachFrames, right.physicalRequestEachFrames, t);
        verticalForce = LerpHelper.Lerp(left.verticalForce, right.verticalForce, t);
        horisontalDrag = LerpHelper.Lerp(left.horisontalDrag, right.horisontalDrag, t);
        selfHorisontalDrag = LerpHelper.Lerp(left.selfHorisontalDrag, right.selfHorisontalDrag, t);
        verticalDrag = LerpHelper.Lerp(left.verticalDrag, right.verticalDrag, t);
        farToCenterRelativeBorder = LerpHelper.Lerp(left.farToCenterRelativeBorder, right.farToCenterRelativeBorder, t);
        nearToCenterRelativeBorder = LerpHelper.Lerp(left.nearToCenterRelativeBorder, right.nearToCenterRelativeBorder, t);
        borderAvoidingHorisontalForce = LerpHelper.Lerp(left.borderAvoidingHorisontalForce, right.borderAvoidingHorisontalForce, t);
        // Unlike enabled, this flag can truly differ between two kinds that are both present. The
        // blended gadget then takes on one behaviour or the other, with the change-over at a t
        // that LerpByStep sets, while the forces and drags above move gradually.
        affectsToOpponent = LerpHelper.LerpByStep(left.affectsToOpponent, right.affectsToOpponent, t);
    }

    public static TelekineticSettings Lerp(TelekineticSettings left, TelekineticSettings right, float t) => new(left, right, t);
}

/// <summary>
/// Implemented by all seven unit kinds, which makes it the common view for code that handles a kind
/// without knowing its class. The interfaces that follow work the same way for one group each: a
/// type test against the interface tells whether a kind has the group.
/// </summary>
public interface IContainerCommonSettings
{
    CommonSettings commonSettings { get; }
}

/// <summary>
/// Marks the shooting kinds: Cannon, Mortar, GhostCannon and Laser. Shield, Trumpeter and
/// Telekinetic don't implement it, so a test against it separates weapons from area gadgets.
/// </summary>
public interface IContainerWeaponSettings
{
    WeaponSettings weaponSettings { get; }
}

/// <summary>
/// Narrower than IContainerWeaponSettings: Laser has weapon settings but not these. Code that works
/// out a trajectory has to ask for this interface, not for the weapon one.
/// </summary>
public interface IContainerParabolicWeaponSettings
{
    ParabolicWeaponSettings parabolicWeaponSettings { get; }
}

public interface IContainerGhostCannonSettings
{
    GhostCannonSettings ghostCannonSettings { get; }
}

public interface IContainerLaserSettings
{
    LaserSettings laserSettings { get; }
}

/// <summary>
/// The counterpart of the weapon interface for the area gadgets Shield, Trumpeter and Telekinetic.
/// No kind here implements both.
/// </summary>
public interface IContainerCircleAreaSettings
{
    CircleAreaSettings circleAreaSettings { get; }
}

public interface IContainerShieldSettings
{
    ShieldSettings shieldSettings { get; }
}

public interface IContainerTrumpeterSettings
{
    TrumpeterSettings trumpeterSettings { get; }
}

public interface IContainerTelekineticSettings
{
    TelekineticSettings telekineticSettings { get; }
}

/// <summary>
/// Has the same groups as Mortar but is a type of its own. That keeps the two apart in the slots of
/// Units, and LerpKind, which needs one type for both sides, can't blend a cannon with a mortar.
/// </summary>
public sealed class Cannon : IContainerCommonSettings, IContainerWeaponSettings, IContainerParabolicWeaponSettings
{
    public CommonSettings commonSettings { get; }
    public WeaponSettings weaponSettings { get; }
    public ParabolicWeaponSettings parabolicWeaponSettings { get; }

    /// <summary>
    /// Stores the group objects it is given without copying them. The groups have no setters, so
    /// sharing one between kinds or between blended results can't change it.
    /// </summary>
    public Cannon(CommonSettings commonSettings, WeaponSettings weaponSettings, ParabolicWeaponSettings parabolicWeaponSettings)
    {
        this.commonSettings = commonSettings;
        this.weaponSettings = weaponSettings;
        this.parabolicWeaponSettings = parabolicWeaponSettings;
    }

    /// <summary>A new kind whose every group lies between the two at <paramref name="t"/>.</summary>
    public static Cannon Lerp(Cannon left, Cannon right, float t) => new(
        CommonSettings.Lerp(left.commonSettings, right.commonSettings, t),
        WeaponSettings.Lerp(left.weaponSettings, right.weaponSettings, t),
        ParabolicWeaponSettings.Lerp(left.parabolicWeaponSettings, right.parabolicWeaponSettings, t));
}

/// <summary>
/// Differs from Cannon only in its values, which come from the mortar fields of the record. A group
/// added to one of the two classes is not added to the other.
/// </summary>
public sealed class Mortar : IContainerCommonSettings, IContainerWeaponSettings, IContainerParabolicWeaponSettings
{
    public CommonSettings commonSettings { get; }
    public WeaponSettings weaponSettings { get; }
    public ParabolicWeaponSettings parabolicWeaponSettings { get; }

    public Mortar(CommonSettings commonSettings, WeaponSettings weaponSettings, ParabolicWeaponSettings parabolicWeaponSettings)
    {
        this.commonSettings = commonSettings;
        this.weaponSettings = weaponSettings;
        this.parabolicWeaponSettings = parabolicWeaponSettings;
    }

    /// <summary>A new kind whose every group lies between the two at <paramref name="t"/>.</summary>
    public static Mortar Lerp(Mortar left, Mortar right, float t) => new(
        CommonSettings.Lerp(left.commonSettings, right.commonSettings, t),
        WeaponSettings.Lerp(left.weaponSettings, right.weaponSettings, t),
        ParabolicWeaponSettings.Lerp(left.parabolicWeaponSettings, right.parabolicWeaponSettings, t));
}

/// <summary>
/// A projectile weapon with one group more than Cannon and Mortar. It implements their interfaces
/// too, so code that works on weapon or parabolic settings handles it without a special case.
/// </summary>
public sealed class GhostCannon : IContainerCommonSettings, IContainerWeaponSettings, IContainerParabolicWeaponSettings, IContainerGhostCannonSettings
{
    public CommonSettings commonSettings { get; }
    public WeaponSettings weaponSettings { get; }
    public ParabolicWeaponSettings parabolicWeaponSettings { get; }
    public GhostCannonSettings ghostCannonSettings { get; }

    public GhostCannon(CommonSettings commonSettings, WeaponSettings weaponSettings, ParabolicWeaponSettings parabolicWeaponSettings, GhostCannonSettings ghostCannonSettings)
    {
        this.commonSettings = commonSettings;
        this.weaponSettings = weaponSettings;
        this.parabolicWeaponSettings = parabolicWeaponSettings;
        this.ghostCannonSettings = ghostCannonSettings;
    }

    /// <summary>A new kind whose every group lies between the two at <paramref name="t"/>.</summary>
    public static GhostCannon Lerp(GhostCannon left, GhostCannon right, float t) => new(
        CommonSettings.Lerp(left.commonSettings, right.commonSettings, t),
        WeaponSettings.Lerp(left.weaponSettings, right.weaponSettings, t),
        ParabolicWeaponSettings.Lerp(left.parabolicWeaponSettings, right.parabolicWeaponSettings, t),
        GhostCannonSettings.Lerp(left.ghostCannonSettings, right.ghostCannonSettings, t));
}

/// <summary>
/// Shares the weapon group with the projectile kinds but replaces the parabolic group by the ray
/// group, so it is a weapon without a trajectory to search.
/// </summary>
public sealed class Laser : IContainerCommonSettings, IContainerWeaponSettings, IContainerLaserSettings
{
    public CommonSettings commonSettings { get; }
    public WeaponSettings weaponSettings { get; }
    public LaserSettings laserSettings { get; }

    public Laser(CommonSettings commonSettings, WeaponSettings weaponSettings, LaserSettings laserSettings)
    {
        this.commonSettings = commonSettings;
        this.weaponSettings = weaponSettings;
        this.laserSettings = laserSettings;
    }

    /// <summary>A new kind whose every group lies between the two at <paramref name="t"/>.</summary>
    public static Laser Lerp(Laser left, Laser right, float t) => new(
        CommonSettings.Lerp(left.commonSettings, right.commonSettings, t),
        WeaponSettings.Lerp(left.weaponSettings, right.weaponSettings, t),
        LaserSettings.Lerp(left.laserSettings, right.laserSettings, t));
}

/// <summary>
/// Common and area groups plus its own; there are no weapon settings, so the on and off times of
/// ShieldSettings are its only timing.
/// </summary>
public sealed class Shield : IContainerCommonSettings, IContainerCircleAreaSettings, IContainerShieldSettings
{
    public CommonSettings commonSettings { get; }
    public CircleAreaSettings circleAreaSettings { get; }
    public ShieldSettings shieldSettings { get; }

    public Shield(CommonSettings commonSettings, CircleAreaSettings circleAreaSettings, ShieldSettings shieldSettings)
    {
        this.commonSettings = commonSettings;
        this.circleAreaSettings = circleAreaSettings;
        this.shieldSettings = shieldSettings;
    }

    /// <summary>A new kind whose every group lies between the two at <paramref name="t"/>.</summary>
    public static Shield Lerp(Shield left, Shield right, float t) => new(
        CommonSettings.Lerp(left.commonSettings, right.commonSettings, t),
        CircleAreaSettings.Lerp(left.circleAreaSettings, right.circleAreaSettings, t),
        ShieldSettings.Lerp(left.shieldSettings, right.shieldSettings, t));
}

/// <summary>
/// Same layout as Shield with its own third group. The radius says where the effect reaches, and
/// TrumpeterSettings says how strong it is for each kind of unit.
/// </summary>
public sealed class Trumpeter : IContainerCommonSettings, IContainerCircleAreaSettings, IContainerTrumpeterSettings
{
    public CommonSettings commonSettings { get; }
    public CircleAreaSettings circleAreaSettings { get; }
    public TrumpeterSettings trumpeterSettings { get; }

    public Trumpeter(CommonSettings commonSettings, CircleAreaSettings circleAreaSettings, TrumpeterSettings trumpeterSettings)
    {
        this.commonSettings = commonSettings;
        this.circleAreaSettings = circleAreaSettings;
        this.trumpeterSettings = trumpeterSettings;
    }

    /// <summary>A new kind whose every group lies between the two at <paramref name="t"/>.</summary>
    public static Trumpeter Lerp(Trumpeter left, Trumpeter right, float t) => new(
        CommonSettings.Lerp(left.commonSettings, right.commonSettings, t),
        CircleAreaSettings.Lerp(left.circleAreaSettings, right.circleAreaSettings, t),
        TrumpeterSettings.Lerp(left.trumpeterSettings, right.trumpeterSettings, t));
}

/// <summary>
/// The third area gadget. Its border values are relative, while the radius in circleAreaSettings is
/// stored separately, so the two are blended independently.
/// </summary>
public sealed class Telekinetic : IContainerCommonSettings, IContainerCircleAreaSettings, IContainerTelekineticSettings
{
    public CommonSettings commonSettings { get; }
    public CircleAreaSettings circleAreaSettings { get; }
    public TelekineticSettings telekineticSettings { get; }

    public Telekinetic(CommonSettings commonSettings, CircleAreaSettings circleAreaSettings, TelekineticSettings telekineticSettings)
    {
        this.commonSettings = commonSettings;
        this.circleAreaSettings = circleAreaSettings;
        this.telekineticSettings = telekineticSettings;
    }

    /// <summary>A new kind whose every group lies between the two at <paramref name="t"/>.</summary>
    public static Telekinetic Lerp(Telekinetic left, Telekinetic right, float t) => new(
        CommonSettings.Lerp(left.commonSettings, right.commonSettings, t),
        CircleAreaSettings.Lerp(left.circleAreaSettings, right.circleAreaSettings, t),
        TelekineticSettings.Lerp(left.telekineticSettings, right.telekineticSettings, t));
}

/// <summary>
/// The unit settings of one castle strength, one object per unit kind; a kind that is switched off
/// is absent.
/// </summary>
public sealed class Units
{
    /// <summary>
    /// Each slot is null when its kind is switched off, so a reader must test it before use. The
    /// slots are filled only in the constructors and stay fixed afterwards.
    /// </summary>
    public Cannon? cannon { get; }
    public Mortar? mortar { get; }
    public GhostCannon? ghostCannon { get; }
    public Laser? laser { get; }
    public Shield? shield { get; }
    public Trumpeter? trumpeter { get; }
    public Telekinetic? telekinetic { get; }

    /// <summary>
    /// Takes finished kinds, which is what Lerp needs: it has objects and no flat record. Being
    /// private, it leaves outside code with two ways to get a Units, from a record or by blending.
    /// A new kind needs an assignment here as well; if it were left out, the slot would be null in
    /// each blended result though the record had the kind enabled.
    /// </summary>
    private Units(Cannon? cannon, Mortar? mortar, GhostCannon? ghostCannon, Laser? laser, Shield? shield, Trumpeter? trumpeter, Telekinetic? telekinetic)
    {
        this.cannon = cannon;
        this.mortar = mortar;
        this.ghostCannon = ghostCannon;
        this.laser = laser;
        this.shield = shield;
        this.trumpeter = trumpeter;
        this.telekinetic = telekinetic;
    }

    /// <summary>Regroups a flat record; the duration objects stay those of the record.</summary>
    public Units(UnitsSettings r)
    {
        // The flat field names are built from kind, group and value, joined by ㅅ, and each block
        // below turns the fields of one kind into its nested groups. When the flag is false the
        // block is skipped: the slot keeps its default null and the other fields of that kind are
        // not read. LerpKind relies on this null to recognise a switched-off kind.
        if (r.cannonㅅcommonSettingsㅅenabled)
            cannon = new Cannon(
                new CommonSettings(r.cannonㅅcommonSettingsㅅenabled),
                new WeaponSettings(r.cannonㅅweaponSettingsㅅgameplayDamageRatio, r.cannonㅅweaponSettingsㅅminNormalizedInvertedDamageRatio, r.cannonㅅweaponSettingsㅅmaxNormalizedDamageRatio, r.cannonㅅweaponSettingsㅅtimeBetweenShots, r.cannonㅅweaponSettingsㅅshotDuration, r.cannonㅅweaponSettingsㅅminBarrelAngle, r.cannonㅅweaponSettingsㅅmaxBarrelAngle, r.cannonㅅweaponSettingsㅅbarrelAngleError, r.cannonㅅweaponSettingsㅅsuitableTargetPartsTopPercent, r.cannonㅅweaponSettingsㅅsuitableTargetUnitsTopPercent, r.cannonㅅweaponSettingsㅅchanceToSelectUnit),
                new ParabolicWeaponSettings(r.cannonㅅparabolicWeaponSettingsㅅsearchTrajectoryDepth, r.cannonㅅparabolicWeaponSettingsㅅsearchTrajectorySteps, r.cannonㅅparabolicWeaponSettingsㅅsearchTrajectoryPointsDepth, r.cannonㅅparabolicWeaponSettingsㅅsearchTrajectoryPointsSteps, r.cannonㅅparabolicWeaponSettingsㅅsearchTrajectoryDuration, r.cannonㅅparabolicWeaponSettingsㅅinitialBulletSpeed, r.cannonㅅparabolicWeaponSettingsㅅbulletGravityScale));
        // The blocks don't depend on one another, so any mix of kinds can be on. This one repeats
        // the cannon block with the mortar prefix; a prefix mistyped in a copied block would still
        // compile and quietly give one weapon the value of another.
        if (r.mortarㅅcommonSettingsㅅenabled)
            mortar = new Mortar(
                new CommonSettings(r.mortarㅅcommonSettingsㅅenabled),
                new WeaponSettings(r.mortarㅅweaponSettingsㅅgameplayDamageRatio, r.mortarㅅweaponSettingsㅅminNormalizedInvertedDamageRatio, r.mortarㅅweaponSettingsㅅmaxNormalizedDamageRatio, r.mortarㅅweaponSettingsㅅtimeBetweenShots, r.mortarㅅweaponSettingsㅅshotDuration, r.mortarㅅweaponSettingsㅅminBarrelAngle, r.mortarㅅweaponSettingsㅅmaxBarrelAngle, r.mortarㅅweaponSettingsㅅbarrelAngleError, r.mortarㅅweaponSettingsㅅsuitableTargetPartsTopPercent, r.mortarㅅweaponSettingsㅅsuitableTargetUnitsTopPercent, r.mortarㅅweaponSettingsㅅchanceToSelectUnit),
                new ParabolicWeaponSettings(r.mortarㅅparabolicWeaponSettingsㅅsearchTrajectoryDepth, r.mortarㅅparabolicWeaponSettingsㅅsearchTrajectorySteps, r.mortarㅅparabolicWeaponSettingsㅅsearchTrajectoryPointsDepth, r.mortarㅅparabolicWeaponSettingsㅅsearchTrajectoryPointsSteps, r.mortarㅅparabolicWeaponSettingsㅅsearchTrajectoryDuration, r.mortarㅅparabolicWeaponSettingsㅅinitialBulletSpeed, r.mortarㅅparabolicWeaponSettingsㅅbulletGravityScale));
        // The same two groups as for cannon and mortar, and then the group with the timeout, which
        // only this kind reads.
        if (r.ghostCannonㅅcommonSettingsㅅenabled)
            ghostCannon = new GhostCannon(
                new CommonSettings(r.ghostCannonㅅcommonSettingsㅅenabled),
                new WeaponSettings(r.ghostCannonㅅweaponSettingsㅅgameplayDamageRatio, r.ghostCannonㅅweaponSettingsㅅminNormalizedInvertedDamageRatio, r.ghostCannonㅅweaponSettingsㅅmaxNormalizedDamageRatio, r.ghostCannonㅅweaponSettingsㅅtimeBetweenShots, r.ghostCannonㅅweaponSettingsㅅshotDuration, r.ghostCannonㅅweaponSettingsㅅminBarrelAngle, r.ghostCannonㅅweaponSettingsㅅmaxBarrelAngle, r.ghostCannonㅅweaponSettingsㅅbarrelAngleError, r.ghostCannonㅅweaponSettingsㅅsuitableTargetPartsTopPercent, r.ghostCannonㅅweaponSettingsㅅsuitableTargetUnitsTopPercent, r.ghostCannonㅅweaponSettingsㅅchanceToSelectUnit),
                new ParabolicWeaponSettings(r.ghostCannonㅅparabolicWeaponSettingsㅅsearchTrajectoryDepth, r.ghostCannonㅅparabolicWeaponSettingsㅅsearchTrajectorySteps, r.ghostCannonㅅparabolicWeaponSettingsㅅsearchTrajectoryPointsDepth, r.ghostCannonㅅparabolicWeaponSettingsㅅsearchTrajectoryPointsSteps, r.ghostCannonㅅparabolicWeaponSettingsㅅsearchTrajectoryDuration, r.ghostCannonㅅparabolicWeaponSettingsㅅinitialBulletSpeed, r.ghostCannonㅅparabolicWeaponSettingsㅅbulletGravityScale),
                new GhostCannonSettings(r.ghostCannonㅅghostCannonSettingsㅅghostTimeoutAfterCollision));
        // Reads the full weapon group, barrel angles and target selection included, but takes ray
        // values where the projectile weapons take search and flight values.
        if (r.laserㅅcommonSettingsㅅenabled)
            laser = new Laser(
                new CommonSettings(r.laserㅅcommonSettingsㅅenabled),
                new WeaponSettings(r.laserㅅweaponSettingsㅅgameplayDamageRatio, r.laserㅅweaponSettingsㅅminNormalizedInvertedDamageRatio, r.laserㅅweaponSettingsㅅmaxNormalizedDamageRatio, r.laserㅅweaponSettingsㅅtimeBetweenShots, r.laserㅅweaponSettingsㅅshotDuration, r.laserㅅweaponSettingsㅅminBarrelAngle, r.laserㅅweaponSettingsㅅmaxBarrelAngle, r.laserㅅweaponSettingsㅅbarrelAngleError, r.laserㅅweaponSettingsㅅsuitableTargetPartsTopPercent, r.laserㅅweaponSettingsㅅsuitableTargetUnitsTopPercent, r.laserㅅweaponSettingsㅅchanceToSelectUnit),
                new LaserSettings(r.laserㅅlaserSettingsㅅmaxRayDistance, r.laserㅅlaserSettingsㅅrayRadius, r.laserㅅlaserSettingsㅅimpulseDuration, r.laserㅅlaserSettingsㅅdamageOffset));
        // From here on the kinds are area gadgets: a radius takes the place of the weapon group.
        // The off time is passed before the on time, as the ShieldSettings constructor expects.
        if (r.shieldㅅcommonSettingsㅅenabled)
            shield = new Shield(
                new CommonSettings(r.shieldㅅcommonSettingsㅅenabled),
                new CircleAreaSettings(r.shieldㅅcircleAreaSettingsㅅradius),
                new ShieldSettings(r.shieldㅅshieldSettingsㅅforce, r.shieldㅅshieldSettingsㅅdisabledDuration, r.shieldㅅshieldSettingsㅅenabledDuration));
        // The ratios are passed in the order of the TrumpeterSettings constructor, with the ghost
        // cannon last, not in the order of the blocks here.
        if (r.trumpeterㅅcommonSettingsㅅenabled)
            trumpeter = new Trumpeter(
                new CommonSettings(r.trumpeterㅅcommonSettingsㅅenabled),
                new CircleAreaSettings(r.trumpeterㅅcircleAreaSettingsㅅradius),
                new TrumpeterSettings(r.trumpeterㅅtrumpeterSettingsㅅcannonSpeedupRatio, r.trumpeterㅅtrumpeterSettingsㅅmortarSpeedupRatio, r.trumpeterㅅtrumpeterSettingsㅅlaserSpeedupRatio, r.trumpeterㅅtrumpeterSettingsㅅshieldSpeedupRatio, r.trumpeterㅅtrumpeterSettingsㅅghostCannonSpeedupRatio));
        // Passes nine values by position, the far border before the near one. With this block the
        // record is fully regrouped; if all seven flags are false, the result is a valid Units
        // with seven null slots.
        if (r.telekineticㅅcommonSettingsㅅenabled)
            telekinetic = new Telekinetic(
                new CommonSettings(r.telekineticㅅcommonSettingsㅅenabled),
                new CircleAreaSettings(r.telekineticㅅcircleAreaSettingsㅅradius),
                new TelekineticSettings(r.telekineticㅅtelekineticSettingsㅅphysicalRequestEachFrames, r.telekineticㅅtelekineticSettingsㅅverticalForce, r.telekineticㅅtelekineticSettingsㅅhorisontalDrag, r.telekineticㅅtelekineticSettingsㅅselfHorisontalDrag, r.telekineticㅅtelekineticSettingsㅅverticalDrag, r.telekineticㅅtelekineticSettingsㅅfarToCenterRelativeBorder, r.telekineticㅅtelekineticSettingsㅅnearToCenterRelativeBorder, r.telekineticㅅtelekineticSettingsㅅborderAvoidingHorisontalForce, r.telekineticㅅtelekineticSettingsㅅaffectsToOpponent));
    }

    /// <summary>
    /// Kind by kind: absent when both sides are off, the enabled side itself when only one is on, and
    /// the interpolation of the two when both are.
    /// </summary>
    public static Units Lerp(Units left, Units right, float t) => new(
        LerpKind(left.cannon, right.cannon, t, Cannon.Lerp),
        LerpKind(left.mortar, right.mortar, t, Mortar.Lerp),
        LerpKind(left.ghostCannon, right.ghostCannon, t, GhostCannon.Lerp),
        LerpKind(left.laser, right.laser, t, Laser.Lerp),
        LerpKind(left.shield, right.shield, t, Shield.Lerp),
        LerpKind(left.trumpeter, right.trumpeter, t, Trumpeter.Lerp),
        LerpKind(left.telekinetic, right.telekinetic, t, Telekinetic.Lerp));

    /// <summary>
    /// The first test also covers the case of both sides missing, since it returns right, which is
    /// then null. With one side missing t is not used: if Default has no laser and Weak has one,
    /// then t = 0.25 and even t = 0 give the Weak laser object itself at its full Weak values. If
    /// both have a cannon, the same t = 0.25 gives a new Cannon from Cannon.Lerp. The null tests
    /// must come before the call, as the kinds' Lerp methods read both sides.
    /// </summary>
    private static T? LerpKind<T>(T? left, T? right, float t, Func<T, T, float, T> lerp) where T : class =>
        left == null ? right : right == null ? left : lerp(left, right, t);
}
