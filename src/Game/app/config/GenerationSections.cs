using System.Numerics;
using System.Text.Json.Serialization;
using VModules.GameConfiguration;
using VModules.GameConfiguration.SpecialTypes;

namespace Game.App.Config;

public sealed class Forms : AIdentifiable
{
    /// <summary>First player stage at which the form can be generated.</summary>
    public int appearanceStage;
    /// <summary>Player stage at which the form stops being generated.</summary>
    public int disappearanceStage;
    /// <summary>Unit type names the form can carry.</summary>
    public List<string> availableUnits = new();
    /// <summary>Chance of each of those unit types, position by position.</summary>
    public List<float> availableUnitsChances = new();
    /// <summary>Id of the form's `formSizes` record.</summary>
    public string size = "";
    /// <summary>Base energy of a block of this form.</summary>
    public float baseEnergy;
    /// <summary>Base hit points of a block of this form.</summary>
    public int baseHp;
    /// <summary>Experience paid when selling, per level.</summary>
    public List<int> sellXpPricePerLevel = new();
    /// <summary>Experience cost of an upgrade, per level.</summary>
    public List<int> upgradeXpPricePerLevel = new();
    /// <summary>Soft currency cost of an upgrade, per level.</summary>
    public List<int> upgradeSoftPricePerLevel = new();

    /// <summary>The size record named by <see cref="size"/>, filled after loading; not part of the document.</summary>
    public FormSizes? sizeConfig { get; internal set; }
}

public sealed class FormSizes : AIdentifiable
{
    /// <summary>Hit points added per star.</summary>
    public List<int> hpPerStar = new();
    /// <summary>Energy modifier for each continuous tier.</summary>
    public List<float> energyModifierPerContinuousTier = new();
}

public sealed class TierInStageChances : AIdentifiable
{
    /// <summary>Continuous tier of the first chance.</summary>
    public int startContinuousTier;
    /// <summary>Weight of each continuous tier from that one on.</summary>
    public List<float> continuousTierChances = new();
}

public sealed class EnergyConvertation : AIdentifiable
{
    /// <summary>Mana per unit of energy.</summary>
    public float manaPerEnergy;
    /// <summary>Power per unit of energy.</summary>
    public float powerPerEnergy;
}

public sealed class Materials : AIdentifiable
{
    /// <summary>First tier that uses the material.</summary>
    public int startTier;
    /// <summary>Base durability of the material.</summary>
    public float baseDurability;
    /// <summary>Localization key of the material's name.</summary>
    public string nameId = "";
    /// <summary>Localization key of the material's description.</summary>
    public string descriptionId = "";
}

public sealed class PresavedBlocks : AIdentifiable
{
    /// <summary>The stored block as the plain JSON text of a `SerializedBlock`.</summary>
    public string serializedData = "";
}

public sealed class PresavedCastles : AIdentifiable
{
    /// <summary>The stored castle: the JSON text of a `SerializableCastleData` taken as 7-bit ASCII, compressed as raw deflate and written in base64.</summary>
    public string serializedData = "";
}

public sealed class OpponentGeneration : AIdentifiable
{
    /// <summary>Failed generation attempts after which the stage is lowered.</summary>
    public int attemptsBeforeStageDecrease;
    /// <summary>Candidate ratios of blocks standing on the ground.</summary>
    public List<float> groundedCountRatio = new();
    /// <summary>Weight of each of those ratios.</summary>
    public List<float> groundedCountRatoWeights = new();
    /// <summary>Influence of the block field on placement weights.</summary>
    public float weightsBlockFieldInfluence;
    /// <summary>Influence of the unit field on placement weights.</summary>
    public float weightsUnitFieldInfluence;
    /// <summary>Influence of noise on placement weights.</summary>
    public float weightsNoiseInfluence;
    /// <summary>Influence of neighbours on placement weights.</summary>
    public float weightsNeighboursInfluence;
    /// <summary>Influence of supports on placement weights.</summary>
    public float weightsSupportsInfluence;
}

public sealed class OpponentGenerationStates : AIdentifiable
{
    /// <summary>Candidate numbers of kings.</summary>
    public List<int> kingsCount = new();
    /// <summary>Weight of each number of kings.</summary>
    public List<float> kingsCountWeights = new();
    /// <summary>Candidate stage modifiers.</summary>
    public List<int> stageModifier = new();
    /// <summary>Weight of each stage modifier.</summary>
    public List<float> stageModifierWeights = new();
}

public sealed class OpponentGenerationUnitsInfluence : AIdentifiable
{
    /// <summary>Preferred position of the unit on the generation grid.</summary>
    [JsonConverter(typeof(Vector2JsonConverter))]
    public Vector2 bestPosition;
    /// <summary>Range of the values around the preferred position.</summary>
    [JsonConverter(typeof(Vector2JsonConverter))]
    public Vector2 bestPositionValuesRange;
    /// <summary>Radius of the unit's circular influence.</summary>
    public float circularInfluenceRadius;
    /// <summary>Value of the influence at its centre.</summary>
    public float circularInfluenceCenter;
    /// <summary>Value of the influence at its edge.</summary>
    public float circularInfluenceSide;
    /// <summary>Unit type names the circular influence applies to.</summary>
    public List<string> circularInfluenceOnUnits = new();
    /// <summary>Ratio for each of those unit types.</summary>
    public List<float> circularInfluenceOnUnitsRatio = new();
    /// <summary>Distance of block protection, in grid cells.</summary>
    public int blockProtectionDistance;
    /// <summary>Protection value near the unit.</summary>
    public float blockProtectionNear;
    /// <summary>Protection value far from the unit.</summary>
    public float blockProtectionFar;
    /// <summary>Unit type names the block protection applies to.</summary>
    public List<string> blockProtectionUnits = new();
    /// <summary>Ratio for each of those unit types.</summary>
    public List<float> blockProtectionUnitsRatio = new();
}
