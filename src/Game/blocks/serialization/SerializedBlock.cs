/*
 * Holds the stored tree of a generated block: its identity, form, unit and parameters, with the
 * form owning the grid, parts, joints and anchors. Joints and anchors refer to parts by index, so
 * the order of the parts is itself data. Blocks compare by uuid alone, while Clone gives the copy
 * a new one. StoredBlockCheck states the limits a tree must keep before a live block is built from
 * it.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Engine.Objects;
using Engine.Rendering;
using Gameplay.Blueprints;

namespace DynamicBlocks.Serialization;

public interface ICloneable<out T>
{
    T Clone();
}

public static class CloneableHelper
{
    /// <summary>
    /// Clones element by element into a new array of the same length; an empty array gives an empty
    /// one, while a null array or element throws.
    /// </summary>
    public static T[] Clone<T>(T[] array) where T : ICloneable<T>
    {
        var copy = new T[array.Length];
        for (int i = 0; i < array.Length; i++) copy[i] = array[i].Clone();
        return copy;
    }
}

/// <summary>
/// The only persistent form of a generated block: the profile's inventory, castles that embed
/// their blocks and the configuration's pre-saved blocks all hold this tree as JSON.
/// </summary>
public sealed class SerializedBlock : ICloneable<SerializedBlock>, IEquatable<SerializedBlock>
{
    public string? uuid;
    public int serializationVersion;
    public string? sourceRewardId;
    public int seed;
    public SerializedForm? form;
    public SerializedUnit? unit;
    public SerializedBlockParameters? parameters;

    /// <summary>A new identity; the form and parameters are shared (never changed in place), the unit is not.</summary>
    public SerializedBlock Clone() => new()
    {
        uuid = Guid.NewGuid().ToString(),
        serializationVersion = serializationVersion,
        sourceRewardId = sourceRewardId,
        seed = seed,
        form = form,
        unit = unit?.Clone(),
        parameters = parameters,
    };

    /// <summary>
    /// Content plays no part: a clone differs from its source, and two blocks without a uuid are
    /// equal, both hashing to 0. Changing the uuid of a block held in a hash set or used as a key
    /// makes it unfindable there.
    /// </summary>
    public bool Equals(SerializedBlock? other) => other is not null && string.Equals(uuid, other.uuid, StringComparison.Ordinal);
    public override bool Equals(object? obj) => obj is SerializedBlock other && Equals(other);
    public override int GetHashCode() => uuid is null ? 0 : StringComparer.Ordinal.GetHashCode(uuid);
}

public sealed class SerializedForm
{
    public string? id;
    public int seed;
    [JsonConverter(typeof(StoredMatrixConverter))]
    public Matrix4x4 blockMatrix;
    public SerializedGrid? grid;
    public SerializedPart[]? parts;
    public SerializedJoint[]? joints;
    public SerializedAnchor[]? anchors;
    public int structuresHealth;
    public int formHealth;
    public SerializedUnitPlacement? unitPlacement;
}

/// <summary>
/// StoredBlockCheck wants sides of 1 to 64 and exactly width × height flags; at width 3, cell (2,
/// 1) is entry 5.
/// </summary>
public sealed class SerializedGrid
{
    public Vector2Int position;
    public int width;
    public int height;
    /// <summary>Row-major: cell (x, y) is entry x + y × width.</summary>
    public bool[]? flags;
}

public sealed class SerializedShapePrecalculations
{
    [JsonConverter(typeof(StoredRectConverter))]
    public Rect longerAABB;
    public float longerAngle;
}

public sealed class SerializedJoint
{
    public Vector2 worldPosition;
    /// <summary>
    /// Indices into the form's parts, without repeats. Each pair is connected, so 4 indices make 4
    /// × 3 / 2 = 6 connections towards the limit of 256.
    /// </summary>
    public int[]? partIndices;
}

public sealed class SerializedAnchor
{
    public Vector2 worldPosition;
    public int partIndex;
}

public sealed class SerializedUnit : ICloneable<SerializedUnit>
{
    public UnitType unitType;
    public int level;

    public SerializedUnit Clone() => new() { unitType = unitType, level = level };
}

/// <summary>
/// The cell must lie inside the grid, counted from 0, but is checked only when hasValue is true;
/// the offset must be finite either way.
/// </summary>
public sealed class SerializedUnitPlacement
{
    public bool hasValue;
    public Vector2Int cellPosition;
    public float verticalOffset;
}

public sealed class SerializedBlockParameters
{
    public int continuousTier;
    public int powerConsumption;
    public int manaConsumption;
}
