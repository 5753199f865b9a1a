using Engine.Objects;
using Engine.Rendering;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using Tokens;

namespace GameplayToUi;

public enum ObjectType { Castle = 0, Block = 1 }

public enum SimulationMode
{
    /// <summary>Built, drawn once, then its simulated object is let go.</summary>
    Static = 0,
    /// <summary>Visuals advance every frame; no physics.</summary>
    Animated = 1,
    /// <summary>Simulation and physics every fixed step, visuals every frame.</summary>
    Physical = 2,
}

public enum Direction { Default = 0, Inversed = 1 }

public enum Rotation { Rotation0 = 0, Rotation90 = 1, Rotation180 = 2, Rotation270 = 3 }

/// <summary>Room around a rectangle, in world units of the hidden scene when it frames a picture.</summary>
public readonly struct Margins : IEquatable<Margins>
{
    public readonly float left, right, top, bottom;

    public Margins(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public static Margins All(float value) => new(value, value, value, value);

    public System.Numerics.Vector2 size => new(left + right, top + bottom);

    // Exact comparison on purpose: two pictures share a texture only when framed identically.
    public bool Equals(Margins other) =>
        left.Equals(other.left) && right.Equals(other.right) && top.Equals(other.top) && bottom.Equals(other.bottom);

    public override bool Equals(object? obj) => obj is Margins m && Equals(m);
    public override int GetHashCode() => HashCode.Combine(left, right, top, bottom);
    public static bool operator ==(Margins a, Margins b) => a.Equals(b);
    public static bool operator !=(Margins a, Margins b) => !a.Equals(b);
    public override string ToString() => $"left: {left}, right: {right}, top: {top}, bottom: {bottom}";
}

/// <summary>The pixel size of a pooled render texture.</summary>
public readonly struct TextureKey : IEquatable<TextureKey>
{
    public readonly Vector2Int textureSize;

    public TextureKey(Vector2Int textureSize) => this.textureSize = textureSize;

    public bool Equals(TextureKey other) => textureSize.Equals(other.textureSize);
    public override bool Equals(object? obj) => obj is TextureKey k && Equals(k);
    public override int GetHashCode() => textureSize.GetHashCode();
    public override string ToString() => $"texture size: {textureSize.x}x{textureSize.y}";
}

/// <summary>One simulated object of a preview space: the same blueprint object seen from the same side the same way.</summary>
public readonly struct SimulationObjectKey : IEquatable<SimulationObjectKey>
{
    public readonly IBlueprintBuilding blueprint;
    public readonly PlayerId playerId;
    public readonly Rotation rotation;
    public readonly Direction direction;
    public readonly bool fixedAabb;

    public SimulationObjectKey(IBlueprintBuilding blueprint, PlayerId playerId, Rotation rotation, Direction direction, bool fixedAabb)
    {
        this.blueprint = blueprint;
        this.playerId = playerId;
        this.rotation = rotation;
        this.direction = direction;
        this.fixedAabb = fixedAabb;
    }

    // The blueprint by identity: an equal copy is another castle the player may be editing.
    public bool Equals(SimulationObjectKey other) =>
        ReferenceEquals(blueprint, other.blueprint) && playerId == other.playerId && rotation == other.rotation
        && direction == other.direction && fixedAabb == other.fixedAabb;

    public override bool Equals(object? obj) => obj is SimulationObjectKey k && Equals(k);

    public override int GetHashCode() =>
        System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(blueprint) ^ playerId.GetHashCode() ^ rotation.GetHashCode()
        ^ direction.GetHashCode() ^ fixedAabb.GetHashCode();

    public override string ToString() =>
        $"blueprint: {blueprint}, playerId: {playerId}, rotation: {rotation}, direction: {direction}, fixedAabb: {fixedAabb}";
}

/// <summary>One picture: an object at a texture size, with margins, in a mode.</summary>
public readonly struct RenderingKey : IEquatable<RenderingKey>
{
    public readonly TextureKey textureKey;
    public readonly Margins renderingMarginInUnits;
    public readonly SimulationMode simulationMode;
    public readonly bool isWorkshopEditor;
    public readonly SimulationObjectKey simulationObjectKey;

    public RenderingKey(TextureKey textureKey, Margins renderingMarginInUnits, SimulationMode simulationMode, bool isWorkshopEditor,
        SimulationObjectKey simulationObjectKey)
    {
        this.textureKey = textureKey;
        this.renderingMarginInUnits = renderingMarginInUnits;
        this.simulationMode = simulationMode;
        this.isWorkshopEditor = isWorkshopEditor;
        this.simulationObjectKey = simulationObjectKey;
    }

    public bool Equals(RenderingKey other) =>
        textureKey.Equals(other.textureKey) && renderingMarginInUnits.Equals(other.renderingMarginInUnits)
        && simulationMode == other.simulationMode && isWorkshopEditor == other.isWorkshopEditor
        && simulationObjectKey.Equals(other.simulationObjectKey);

    public override bool Equals(object? obj) => obj is RenderingKey k && Equals(k);

    public override int GetHashCode() =>
        textureKey.GetHashCode() ^ renderingMarginInUnits.GetHashCode() ^ simulationMode.GetHashCode()
        ^ isWorkshopEditor.GetHashCode() ^ simulationObjectKey.GetHashCode();

    public override string ToString() =>
        $"texture: [{textureKey}], margins: {renderingMarginInUnits}, mode: {simulationMode}, isWorkshop: {isWorkshopEditor}, object: [{simulationObjectKey}]";
}

/// <summary>Keeps one picture alive until disposed.</summary>
public abstract class RenderingToken : Token
{
    protected RenderingToken(Action<Token>? onTokenRelease) : base(onTokenRelease) { }

    /// <summary>The picture, or null until it has been drawn.</summary>
    public abstract Texture? texture { get; }

    /// <summary>The object's bounds in world units without margins, or null until drawn.</summary>
    public abstract Rect? aabb { get; }

    public abstract bool loaded { get; }
}

public abstract class RenderingCastleToken : RenderingToken
{
    protected RenderingCastleToken(Action<Token>? onTokenRelease) : base(onTokenRelease) { }

    /// <summary>The castle simulated for a moving picture; null for a static one.</summary>
    public abstract PhysicalCastle? castle { get; }

    public abstract SimulationSpace? space { get; }
}
