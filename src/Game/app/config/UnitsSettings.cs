/*
 * Holds the tuning numbers of seven units (cannon, mortar, ghostCannon, laser, shield, trumpeter,
 * telekinetic) as plain public fields, with no logic of its own. The field name is itself the key,
 * so renaming a field cuts it off from the document. Group names repeat across units: the four
 * weapons each carry weaponSettings, three of them parabolicWeaponSettings, and the remaining
 * three units a circleAreaSettings radius. Each copy is a separate value, so tuning one unit
 * leaves the others unchanged.
 */
using VModules.GameConfiguration;
using VModules.GameConfiguration.SpecialTypes;

namespace Game.App.Config;

/// <summary>
/// The unit settings of one castle strength, flat as the document keeps them: each key is unit,
/// settings group and setting joined by the letter ㅅ. Two records are read, "Default" and "Weak".
/// </summary>
public sealed class UnitsSettings : AIdentifiable
{
    // cannon
    public bool cannonㅅcommonSettingsㅅenabled;
    /// <summary>
    /// Read as unit cannon, group weaponSettings, setting gameplayDamageRatio. The eleven settings
    /// of this group recur for mortar, ghostCannon and laser, so a setting meant for every weapon
    /// has to be declared four times.
    /// </summary>
    public float cannonㅅweaponSettingsㅅgameplayDamageRatio;
    public float cannonㅅweaponSettingsㅅminNormalizedInvertedDamageRatio;
    public float cannonㅅweaponSettingsㅅmaxNormalizedDamageRatio;
    /// <summary>
    /// Starts as a new Duration so the field has a value before anything is loaded into it; numbers
    /// and bools start at zero and false without help. Give any Duration added here the same
    /// initialiser.
    /// </summary>
    public Duration cannonㅅweaponSettingsㅅtimeBetweenShots = new();
    public Duration cannonㅅweaponSettingsㅅshotDuration = new();
    /// <summary>
    /// The two angle bounds are independent fields and nothing in this class orders them, so change
    /// them as a pair and keep the minimum at or below the maximum.
    /// </summary>
    public float cannonㅅweaponSettingsㅅminBarrelAngle;
    public float cannonㅅweaponSettingsㅅmaxBarrelAngle;
    public float cannonㅅweaponSettingsㅅbarrelAngleError;
    /// <summary>
    /// Neither converted nor clamped here: the number stays on whatever scale the document writes
    /// it in.
    /// </summary>
    public float cannonㅅweaponSettingsㅅsuitableTargetPartsTopPercent;
    public float cannonㅅweaponSettingsㅅsuitableTargetUnitsTopPercent;
    public float cannonㅅweaponSettingsㅅchanceToSelectUnit;
    /// <summary>
    /// The seven parabolic settings exist for cannon, mortar and ghostCannon only; laser has its
    /// own group instead.
    /// </summary>
    public int cannonㅅparabolicWeaponSettingsㅅsearchTrajectoryDepth;
    public int cannonㅅparabolicWeaponSettingsㅅsearchTrajectorySteps;
    public int cannonㅅparabolicWeaponSettingsㅅsearchTrajectoryPointsDepth;
    public int cannonㅅparabolicWeaponSettingsㅅsearchTrajectoryPointsSteps;
    public Duration cannonㅅparabolicWeaponSettingsㅅsearchTrajectoryDuration = new();
    public float cannonㅅparabolicWeaponSettingsㅅinitialBulletSpeed;
    public float cannonㅅparabolicWeaponSettingsㅅbulletGravityScale;

    // mortar
    public bool mortarㅅcommonSettingsㅅenabled;
    /// <summary>
    /// From here mortar repeats the cannon's eighteen weapon and parabolic settings one for one,
    /// with its own values: changing the cannon's minBarrelAngle does not move the mortar's.
    /// </summary>
    public float mortarㅅweaponSettingsㅅgameplayDamageRatio;
    public float mortarㅅweaponSettingsㅅminNormalizedInvertedDamageRatio;
    public float mortarㅅweaponSettingsㅅmaxNormalizedDamageRatio;
    public Duration mortarㅅweaponSettingsㅅtimeBetweenShots = new();
    public Duration mortarㅅweaponSettingsㅅshotDuration = new();
    public float mortarㅅweaponSettingsㅅminBarrelAngle;
    public float mortarㅅweaponSettingsㅅmaxBarrelAngle;
    public float mortarㅅweaponSettingsㅅbarrelAngleError;
    public float mortarㅅweaponSettingsㅅsuitableTargetPartsTopPercent;
    public float mortarㅅweaponSettingsㅅsuitableTargetUnitsTopPercent;
    public float mortarㅅweaponSettingsㅅchanceToSelectUnit;
    public int mortarㅅparabolicWeaponSettingsㅅsearchTrajectoryDepth;
    public int mortarㅅparabolicWeaponSettingsㅅsearchTrajectorySteps;
    public int mortarㅅparabolicWeaponSettingsㅅsearchTrajectoryPointsDepth;
    public int mortarㅅparabolicWeaponSettingsㅅsearchTrajectoryPointsSteps;
    public Duration mortarㅅparabolicWeaponSettingsㅅsearchTrajectoryDuration = new();
    public float mortarㅅparabolicWeaponSettingsㅅinitialBulletSpeed;
    public float mortarㅅparabolicWeaponSettingsㅅbulletGravityScale;

    // ghostCannon
    public bool ghostCannonㅅcommonSettingsㅅenabled;
    /// <summary>
    /// The separator is the letter ㅅ, not a capital, so ghostCannon is one unit name and shares no
    /// value with cannon.
    /// </summary>
    public float ghostCannonㅅweaponSettingsㅅgameplayDamageRatio;
    public float ghostCannonㅅweaponSettingsㅅminNormalizedInvertedDamageRatio;
    public float ghostCannonㅅweaponSettingsㅅmaxNormalizedDamageRatio;
    public Duration ghostCannonㅅweaponSettingsㅅtimeBetweenShots = new();
    public Duration ghostCannonㅅweaponSettingsㅅshotDuration = new();
    public float ghostCannonㅅweaponSettingsㅅminBarrelAngle;
    public float ghostCannonㅅweaponSettingsㅅmaxBarrelAngle;
    public float ghostCannonㅅweaponSettingsㅅbarrelAngleError;
    public float ghostCannonㅅweaponSettingsㅅsuitableTargetPartsTopPercent;
    public float ghostCannonㅅweaponSettingsㅅsuitableTargetUnitsTopPercent;
    public float ghostCannonㅅweaponSettingsㅅchanceToSelectUnit;
    public int ghostCannonㅅparabolicWeaponSettingsㅅsearchTrajectoryDepth;
    public int ghostCannonㅅparabolicWeaponSettingsㅅsearchTrajectorySteps;
    public int ghostCannonㅅparabolicWeaponSettingsㅅsearchTrajectoryPointsDepth;
    public int ghostCannonㅅparabolicWeaponSettingsㅅsearchTrajectoryPointsSteps;
    public Duration ghostCannonㅅparabolicWeaponSettingsㅅsearchTrajectoryDuration = new();
    public float ghostCannonㅅparabolicWeaponSettingsㅅinitialBulletSpeed;
    public float ghostCannonㅅparabolicWeaponSettingsㅅbulletGravityScale;
    /// <summary>
    /// The one setting ghostCannon has beyond those of cannon and mortar, kept in a group named
    /// after the unit.
    /// </summary>
    public Duration ghostCannonㅅghostCannonSettingsㅅghostTimeoutAfterCollision = new();

    // laser
    public bool laserㅅcommonSettingsㅅenabled;
    public float laserㅅweaponSettingsㅅgameplayDamageRatio;
    public float laserㅅweaponSettingsㅅminNormalizedInvertedDamageRatio;
    public float laserㅅweaponSettingsㅅmaxNormalizedDamageRatio;
    public Duration laserㅅweaponSettingsㅅtimeBetweenShots = new();
    public Duration laserㅅweaponSettingsㅅshotDuration = new();
    public float laserㅅweaponSettingsㅅminBarrelAngle;
    public float laserㅅweaponSettingsㅅmaxBarrelAngle;
    public float laserㅅweaponSettingsㅅbarrelAngleError;
    public float laserㅅweaponSettingsㅅsuitableTargetPartsTopPercent;
    public float laserㅅweaponSettingsㅅsuitableTargetUnitsTopPercent;
    public float laserㅅweaponSettingsㅅchanceToSelectUnit;
    /// <summary>
    /// These four settings stand where the other weapons have the parabolic group, so laser has no
    /// bullet speed, gravity scale or trajectory search to tune.
    /// </summary>
    public float laserㅅlaserSettingsㅅmaxRayDistance;
    public float laserㅅlaserSettingsㅅrayRadius;
    /// <summary>
    /// Separate from the laser's shotDuration above; changing one leaves the other as it was.
    /// </summary>
    public Duration laserㅅlaserSettingsㅅimpulseDuration = new();
    public float laserㅅlaserSettingsㅅdamageOffset;

    // shield
    public bool shieldㅅcommonSettingsㅅenabled;
    /// <summary>
    /// Shield, trumpeter and telekinetic each have a radius under circleAreaSettings in place of
    /// the weapon group.
    /// </summary>
    public float shieldㅅcircleAreaSettingsㅅradius;
    public float shieldㅅshieldSettingsㅅforce;
    public Duration shieldㅅshieldSettingsㅅdisabledDuration = new();
    public Duration shieldㅅshieldSettingsㅅenabledDuration = new();

    // trumpeter
    public bool trumpeterㅅcommonSettingsㅅenabled;
    public float trumpeterㅅcircleAreaSettingsㅅradius;
    /// <summary>
    /// One ratio for each of five units: the four weapons and shield. Trumpeter and telekinetic
    /// have none, and a new unit would need its own field here.
    /// </summary>
    public float trumpeterㅅtrumpeterSettingsㅅcannonSpeedupRatio;
    public float trumpeterㅅtrumpeterSettingsㅅmortarSpeedupRatio;
    public float trumpeterㅅtrumpeterSettingsㅅlaserSpeedupRatio;
    public float trumpeterㅅtrumpeterSettingsㅅshieldSpeedupRatio;
    public float trumpeterㅅtrumpeterSettingsㅅghostCannonSpeedupRatio;

    // telekinetic
    public bool telekineticㅅcommonSettingsㅅenabled;
    public float telekineticㅅcircleAreaSettingsㅅradius;
    public int telekineticㅅtelekineticSettingsㅅphysicalRequestEachFrames;
    public float telekineticㅅtelekineticSettingsㅅverticalForce;
    /// <summary>
    /// The spelling "horisontal" is part of the key, here and in two more fields below; changing it
    /// in the code alone would break the match with the document.
    /// </summary>
    public float telekineticㅅtelekineticSettingsㅅhorisontalDrag;
    public float telekineticㅅtelekineticSettingsㅅselfHorisontalDrag;
    public float telekineticㅅtelekineticSettingsㅅverticalDrag;
    public float telekineticㅅtelekineticSettingsㅅfarToCenterRelativeBorder;
    public float telekineticㅅtelekineticSettingsㅅnearToCenterRelativeBorder;
    public float telekineticㅅtelekineticSettingsㅅborderAvoidingHorisontalForce;
    /// <summary>
    /// The only bool besides the enabled switches; it stays false unless a record sets it.
    /// </summary>
    public bool telekineticㅅtelekineticSettingsㅅaffectsToOpponent;
}
