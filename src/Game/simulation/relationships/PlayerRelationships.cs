using Gameplay.Blueprints;
using Units = Game.App.Config.ProcessedUnits.Units;

namespace Gameplay.Simulation;

/// <summary>
/// What depends on the side an entity belongs to: the other side, each side's unit settings (made weaker
/// by the castle's weakness) and the whole-side operations that end a fight.
/// </summary>
public class PlayerRelationships : LogicSystem
{
    private Units? m_leftCastleUnitSettings;
    private Units? m_rightCastleUnitSettings;

    public override void Init(InitialSimulationData data)
    {
        var managers = data.managers ?? throw new ArgumentException("The start data carries no managers.", nameof(data));
        var processed = managers.configs.processedConfig ?? throw new InvalidOperationException("The configuration is not loaded.");
        var (normal, weak) = processed.coreUnitSettings;
        m_leftCastleUnitSettings = Units.Lerp(normal, weak, data.leftCastleWeakness);
        m_rightCastleUnitSettings = Units.Lerp(normal, weak, data.rightCastleWeakness);
    }

    public static PlayerId GetOtherPlayer(PlayerId side) => side == PlayerId.Opponent ? PlayerId.Player : PlayerId.Opponent;

    /// <summary>By side, not by the start data's side fields: the player's castle stands on the left.</summary>
    public Units GetPlayerUnitSettings(PlayerId side) =>
        (side == PlayerId.Player ? m_leftCastleUnitSettings : m_rightCastleUnitSettings)
        ?? throw new InvalidOperationException("The player relationships are not initialised.");

    public void DestroyEntitiesOfPlayer<T>(EntityStorage<T> storage, PlayerId side) where T : class, ISimulationEntity
    {
        foreach (var entity in storage)
            if (entity.playerId == side) entity.MarkDestroyed();
    }

    public void SetImmortalEntitiesOfPlayer<T>(EntityStorage<T> storage, PlayerId side) where T : class, ISimulationEntity
    {
        foreach (var entity in storage)
            if (entity.playerId == side) entity.SetImmortal();
    }
}
