using System.Numerics;
using System.Text.Json.Serialization;
using VModules.GameConfiguration;
using VModules.GameConfiguration.SpecialTypes;

namespace Game.App.Config;

public sealed class Units : AIdentifiable
{
    /// <summary>Localization key of the unit's name.</summary>
    public string nameId = "";
    /// <summary>Localization key of the unit's description.</summary>
    public string descriptionId = "";
    /// <summary>Chance of the unit per player stage in block generation.</summary>
    public List<float> chancePerStage = new();
    /// <summary>Unit level for each continuous tier.</summary>
    public List<int> levelPerContinuousTier = new();
    /// <summary>Highest unit level for each continuous tier.</summary>
    public List<int> maxLevelPerContinuousTier = new();
    /// <summary>Energy of the unit per tier.</summary>
    public List<float> energyPerTier = new();
    /// <summary>Candidate splits of a block's energy: one entry is drawn at random; x scales the power, y the mana.</summary>
    [JsonConverter(typeof(Vector2ListJsonConverter))]
    public List<Vector2> energyDistribution = new();
    /// <summary>Soft currency paid when selling, per level.</summary>
    public List<int> sellSoftPricePerLevel = new();
    /// <summary>Experience paid when selling, per level.</summary>
    public List<int> sellXpPricePerLevel = new();
    /// <summary>Soft currency cost of an upgrade, per level.</summary>
    public List<int> upgradeSoftPricePerLevel = new();
    /// <summary>Experience cost of an upgrade, per level.</summary>
    public List<int> upgradeXpPricePerLevel = new();
    /// <summary>Damage per level.</summary>
    public List<float> damagePerLevel = new();
    /// <summary>Durability ratio per level.</summary>
    public List<float> durabilityRatioPerLevel = new();
    /// <summary>Vertical offset of the unit on its block.</summary>
    public float unitPlacementVerticalOffset;
    /// <summary>Targeting priority of the unit while inactive.</summary>
    public float targetPriorityInactive;
    /// <summary>Targeting priority of the unit while active.</summary>
    public float targetPriorityActive;
    /// <summary>Whether the unit counts as a provoker in target ranking.</summary>
    public bool targetPriorityIsProvoker;
}

public sealed class Fight : AIdentifiable
{
    /// <summary>Length of the fight countdown.</summary>
    public Duration fightDuration = new();
    /// <summary>Pause after the end of the fight before the result.</summary>
    public Duration durationAfterFightEnd = new();
    /// <summary>Countdown left when a side has no weapon.</summary>
    public Duration durationForPlayerWithoutWeapon = new();
    /// <summary>Shown length of the free give-up window.</summary>
    public Duration freeGiveUpVisualDuration = new();
    /// <summary>Real length of the free give-up window.</summary>
    public Duration freeGiveUpRealDuration = new();
    /// <summary>Length of the fight-timer warning of the battle UI before the lava (death wall).</summary>
    public Duration lavaWarningDuration = new();
    /// <summary>Whether the distance between the castles is the average castle projection width plus a fixed value.</summary>
    public bool useStaticDistanceBetweenCastles;
    /// <summary>That fixed value.</summary>
    public float staticDistanceBetweenCastles;
    /// <summary>Smallest distance between the castles' projections, when not fixed.</summary>
    public float minDistanceBetweenCastleProjections;
    /// <summary>Largest distance between the castles' projections, when not fixed.</summary>
    public float maxDistanceBetweenCastleProjections;
    /// <summary>Share of the average projection width added to the distance.</summary>
    public float averageProjectionToDistanceRatio;
    /// <summary>Largest sum of the distance and both projection widths.</summary>
    public float maxSummaryDistanceAndProjections;
    /// <summary>Extra radius around an explosion that counts as danger for castle emotions.</summary>
    public float emotionsExplosionAdditionalDangerousRadius;
    /// <summary>Radius around a bullet that counts as danger.</summary>
    public float emotionsBulletDangerousRadius;
    /// <summary>Radius around a laser ray that counts as danger.</summary>
    public float emotionsLaserRayDangerousRadius;
    /// <summary>Height of the death wall that counts as danger.</summary>
    public float emotionsDeathWallDangerousHeight;
    /// <summary>Speed above which a body counts as danger.</summary>
    public float emotionsDangerousSpeed;
}

public sealed class Experiments : AIdentifiable
{
    /// <summary>Turn-by-turn experiment switch.</summary>
    public bool turnByTurnEnabled;
    /// <summary>Ultimate-shot experiment switch.</summary>
    public bool ultimatesEnabled;
    /// <summary>Time the player's ultimate takes to charge.</summary>
    public Duration ultimatesPlayerChargeDuration = new();
    /// <summary>Time the opponent's ultimate takes to charge.</summary>
    public Duration ultimatesOpponentChargeDuration = new();
    /// <summary>Delay of the opponent's ultimate.</summary>
    public Duration ultimatesOpponentDelay = new();
    /// <summary>Slow motion after an ultimate shot.</summary>
    public Duration ultimatesSlowmoDurationAfterShoot = new();
    /// <summary>Slow motion after an ultimate hit.</summary>
    public Duration ultimatesSlowmoDurationAfterCollision = new();
    /// <summary>Multiplier of the cannon's slice count on ultimate shots.</summary>
    public float ultimatesCannonSlicesCountRatio;
    /// <summary>Multiplier of the cannon's hit radius.</summary>
    public float ultimatesCannonHitRadiusRatio;
    /// <summary>Multiplier of the cannon's bullet speed.</summary>
    public float ultimatesCannonSpeedRatio;
    /// <summary>Multiplier of the cannon bullet's scale.</summary>
    public float ultimatesCannonScaleRatio;
    /// <summary>Multiplier of the mortar's explosion radius.</summary>
    public float ultimatesMortarExplosionRadiusRatio;
    /// <summary>Multiplier of the mortar's bullet speed.</summary>
    public float ultimatesMortarSpeedRatio;
    /// <summary>Multiplier of the mortar bullet's scale.</summary>
    public float ultimatesMortarScaleRatio;
    /// <summary>Multiplier of the laser's ray radius.</summary>
    public float ultimatesLaserRadiusRatio;
    /// <summary>Multiplier of the laser's impulse duration.</summary>
    public float ultimatesLaserDurationRatio;
    /// <summary>Multiplier of the laser's scale.</summary>
    public float ultimatesLaserScaleRatio;
    /// <summary>Radius of the aiming sling, in screen pixels.</summary>
    public float slingPixelsRadius;
    /// <summary>Time the real-time aiming aid of the sling stays on.</summary>
    public Duration slingRealtimeHelperDuration = new();
}

public sealed class Bullets : AIdentifiable
{
    /// <summary>Time after its first collision from which a further collision destroys the bullet.</summary>
    public Duration destructionDelayByNextCollision = new();
    /// <summary>Time after its first collision (for bullets that compute their own damage: after their damage is used up) at which the bullet is destroyed in any case.</summary>
    public Duration forcedDestructionDelay = new();
    /// <summary>Least time between two destructions caused by one bullet.</summary>
    public Duration cooldownBetweenDestructions = new();
    /// <summary>Whether a bullet destroys only at its first collision.</summary>
    public bool destructionOnlyAtFirstCollision;
}

public sealed class BulletHits : AIdentifiable
{
    /// <summary>Least bullet speed for which this entry applies.</summary>
    public float minSuitableSpeed;
    /// <summary>Force applied on such a hit.</summary>
    public float hitForce;
}

public sealed class Joints : AIdentifiable
{
    /// <summary>Multiplier of a joint motor's speed.</summary>
    public float motorSpeedMultiplier;
    /// <summary>Distance power of the joint drive.</summary>
    public float distancePower;
    /// <summary>Largest torque of a joint motor.</summary>
    public float maxMotorTorque;
    /// <summary>Whether joints break beyond an angle.</summary>
    public bool hasBreakAngle;
    /// <summary>That angle.</summary>
    public float breakAngle;
}

public sealed class Shards : AIdentifiable
{
    /// <summary>Shortest life of a visual shard.</summary>
    public Duration minDestructionDuration = new();
    /// <summary>Longest life of a visual shard.</summary>
    public Duration maxDestructionDuration = new();
    /// <summary>Horizontal damping of a shard's start velocity.</summary>
    public float initialVelocityDampingX;
    /// <summary>Vertical damping of a shard's start velocity.</summary>
    public float initialVelocityDampingY;
    /// <summary>Random extra horizontal damping.</summary>
    public float additionalRandomVelocityDampingX;
    /// <summary>Random extra vertical damping.</summary>
    public float additionalRandomVelocityDampingY;
    /// <summary>Scale of a shard at its start.</summary>
    public float initialScale;
    /// <summary>Scale of a shard at its end.</summary>
    public float finishScale;
}

public sealed class Destruction : AIdentifiable
{
    /// <summary>Smallest area of a piece that stays a physical part.</summary>
    public float minPhysicalPartArea;
    /// <summary>Smallest area of a piece that is shown as a shard.</summary>
    public float minVisualShardArea;
    /// <summary>Largest distance at which a joint is reconnected after a cut.</summary>
    public float maxDistanceForJointReconnection;
    /// <summary>Part thickness per unit of damage.</summary>
    public float partThicknessPerDamage;
    /// <summary>Least time between two damage calculations of one bullet.</summary>
    public Duration bulletDamageCalculationCooldown = new();
    /// <summary>Time before new pieces can be damaged by the same bullet.</summary>
    public Duration bulletInitialCooldownForPieces = new();
    /// <summary>Weight ratio of the bullet's capsule.</summary>
    public float bulletCapsuleWeightRatio;
    /// <summary>Allowed deviation of the slice angle.</summary>
    public float sliceAngleDeviation;
    /// <summary>Exponent of the damage ratio.</summary>
    public float damageRatioPow;
    /// <summary>Multiplier of the damage ratio.</summary>
    public float damageRatioMultiplier;
    /// <summary>Bullet speed of the smallest damage ratio.</summary>
    public float bulletCutoffSpeedForMinDamageRatio;
    /// <summary>Bullet speed of the medium damage ratio.</summary>
    public float bulletCutoffSpeedForMediumDamageRatio;
    /// <summary>Bullet speed of the largest damage ratio.</summary>
    public float bulletCutoffSpeedForMaxDamageRatio;
    /// <summary>Lowest bullet speed that still damages.</summary>
    public float bulletLastSpeedForDamage;
    /// <summary>Hit radius at small speed.</summary>
    public float bulletSmallSpeedHitRadius;
    /// <summary>Number of slices at small speed.</summary>
    public int bulletSmallSpeedSlicesCount;
    /// <summary>Hit radius at big speed.</summary>
    public float bulletBigSpeedHitRadius;
    /// <summary>Number of slices at big speed.</summary>
    public int bulletBigSpeedSlicesCount;
    /// <summary>Mortar explosion radius of the smallest damage ratio.</summary>
    public float mortarRadiusForMinDamageRatio;
    /// <summary>Mortar explosion radius of the medium damage ratio.</summary>
    public float mortarRadiusForMediumDamageRatio;
    /// <summary>Mortar explosion radius of the largest damage ratio.</summary>
    public float mortarRadiusForMaxDamageRatio;
    /// <summary>Laser radius ratio of the smallest damage ratio.</summary>
    public float laserRadiusRatioForMinDamageRatio;
    /// <summary>Laser radius ratio of the medium damage ratio.</summary>
    public float laserRadiusRatioForMediumDamageRatio;
    /// <summary>Laser radius ratio of the largest damage ratio.</summary>
    public float laserRadiusRatioForMaxDamageRatio;
}

public sealed class TargetPriorities : AIdentifiable
{
    /// <summary>Weight of a part being disconnected in target ranking.</summary>
    public float partDisconnectedWeight;
    /// <summary>Weight of a part's number of joints.</summary>
    public float partJointsCountWeight;
    /// <summary>Weight of a part's area.</summary>
    public float partAreaWeight;
    /// <summary>Number of frames between two rankings.</summary>
    public int runEachNFrames;
}

public sealed class DeathWall : AIdentifiable
{
    /// <summary>Shortest burning time of an entity touched by the death wall.</summary>
    public Duration minBurningTimeForEntity = new();
    /// <summary>Longest burning time.</summary>
    public Duration maxBurningTimeForEntity = new();
}
