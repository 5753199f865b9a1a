using Gameplay.Blueprints;

namespace Gameplay.Simulation;

/// <summary>The kinds of target a side's weapons may take.</summary>
[Flags]
public enum TargetsMask
{
    None = 0,
    Parts = 1,
    Kings = 2,
    Gadgets = 4,
    Weapons = 8,
    All = 15,
}

/// <summary>What each side's weapons may target.</summary>
public interface ITargetsMasks
{
    TargetsMask Get(PlayerId playerId);
}

/// <summary>One mask per side; both allow everything until set.</summary>
public sealed class TargetsMasks : ITargetsMasks
{
    private TargetsMask m_playerMask = TargetsMask.All;
    private TargetsMask m_opponentMask = TargetsMask.All;

    public static TargetsMasks all => new();

    /// <summary>The player's mask for the player, the opponent's for any other side; chains.</summary>
    public TargetsMasks Set(PlayerId side, TargetsMask mask)
    {
        if (side == PlayerId.Player) m_playerMask = mask;
        else m_opponentMask = mask;
        return this;
    }

    public TargetsMask Get(PlayerId side) => side == PlayerId.Player ? m_playerMask : m_opponentMask;
}
