using System.Numerics;
using Engine.Objects;
using Gameplay.Blueprints;

namespace Gameplay.Simulation;

/// <summary>
/// Turns castle blueprints into battle entities: the two castles of a fight, placed on either side of
/// the arena's centre with the right-hand one mirrored, and the single castles of the preview spaces.
/// </summary>
public class CastlesSystem : ComponentEntitySystem<IBlueprintBuilding, PhysicalCastle>
{
    public override string rootName => "Castles";

    public override string? GetTemplate(IBlueprintBuilding? blueprint) => m_template;

    public override void Init(InitialSimulationData data)
    {
        base.Init(data);
        var (left, right) = GetCastlePositions(data);
        CreateCastle(data.leftCastle, new Identificator(data.leftCastlePlayerId), left, 1, 0);
        CreateCastle(data.rightCastle, new Identificator(data.rightCastlePlayerId), right, -1, 0);
    }

    /// <summary>Where the anchor points of the start data's castles stand.</summary>
    public (Vector2 left, Vector2 right) GetCastlePositions(InitialSimulationData data)
    {
        float half = GetHalfDistance(configs.Fight, data.leftCastle, data.rightCastle);
        var lift = new Vector2(0f, configManager.basements.basementHeight);
        var centre = simulation.arenasSystem.arena?.centerAnchor ?? Vector2.Zero;
        return (centre - new Vector2(half, 0f) + lift, centre + new Vector2(half, 0f) + lift);
    }

    /// <summary>Half the distance between the anchor points of the present castles; 0 unless both are.</summary>
    public static float GetHalfDistance(Game.App.Config.Fight fight, IBlueprintCastle? left, IBlueprintCastle? right)
    {
        float w = 0f;
        int n = 0;
        if (left != null) { w += left.projectionWidth; n++; }
        if (right != null) { w += right.projectionWidth; n++; }
        float avg = n > 0 ? w / n : 0f;
        float distance;
        if (fight.useStaticDistanceBetweenCastles) distance = avg + fight.staticDistanceBetweenCastles;
        else
        {
            // The lower bound is tested first, so crossed bounds give a distance instead of an error.
            float d = avg + avg * fight.averageProjectionToDistanceRatio;
            if (d < fight.minDistanceBetweenCastleProjections) d = fight.minDistanceBetweenCastleProjections;
            else if (d > fight.maxDistanceBetweenCastleProjections) d = fight.maxDistanceBetweenCastleProjections;
            distance = MathF.Max(0f, MathF.Min(w + d, fight.maxSummaryDistanceAndProjections) - w);
        }
        return n > 1 ? distance * 0.5f : 0f;
    }

    /// <summary>
    /// One castle with its blueprint's anchor point at <paramref name="anchorPoint"/>, mirrored in x
    /// for a negative direction and turned by quarter turns clockwise; none for no blueprint.
    /// </summary>
    public PhysicalCastle? CreateCastle(IBlueprintBuilding? blueprint, Identificator identificator, Vector2 anchorPoint, int direction, int intRotation)
    {
        if (blueprint == null) return null;
        var castle = InstantiateEntity(blueprint) ?? throw new InvalidOperationException("The castles system is disabled.");
        var m = GetCastleMatrix(blueprint.anchorPoint, anchorPoint, direction, intRotation);
        SetEntityPosition(castle, m);
        castle.Init(new PhysicalCastle.InitialCastleData(simulation, identificator, blueprint, m, intRotation));
        return castle;
    }

    /// <summary>Translate(anchor) × Scale(s, 1) × Translate(−blueprint anchor) × Rotate(−90° × quarter turns).</summary>
    public static Matrix4x4 GetCastleMatrix(Vector2 blueprintAnchor, Vector2 anchorPoint, int direction, int intRotation)
    {
        float s = direction < 0 ? -1f : 1f;
        var m = Matrix4x4.CreateTranslation(anchorPoint.X, anchorPoint.Y, 0f);
        m = MatrixHelper.Compose(m, Matrix4x4.CreateScale(s, 1f, 1f));
        m = MatrixHelper.Compose(m, Matrix4x4.CreateTranslation(-blueprintAnchor.X, -blueprintAnchor.Y, 0f));
        return MatrixHelper.Compose(m, MatrixHelper.TRS(Vector2.Zero, intRotation * -90f, Vector2.One));
    }
}
