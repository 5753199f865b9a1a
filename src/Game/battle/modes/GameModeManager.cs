using Game.App.Managers;

namespace Game.Battle.Modes;

/// <summary>The long-lived owner of the quick-fight mode state, made once configuration and profile are loaded.</summary>
public sealed class GameModeManager : DependentManager
{
    private QuickFightModeManager? m_quickFight;
    private BattleServices? m_services;

    public QuickFightModeManager quickFight => m_quickFight ?? throw new InvalidOperationException("The game-mode manager is not initialised.");

    /// <summary>What the modes reach of other subsystems; shared by every battle of the run.</summary>
    public BattleServices services => m_services ??= new BattleServices(m_managers);

    protected override void OnInitialize()
    {
        m_quickFight?.Dispose();
        m_quickFight = new QuickFightModeManager(m_managers, services);
    }

    protected override void OnClearManager() { }

    protected override void OnDestroyed()
    {
        m_quickFight?.Dispose();
        base.OnDestroyed();
    }
}
