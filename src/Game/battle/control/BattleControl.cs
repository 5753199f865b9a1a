using Game.Battle.Modes;
using Gameplay.Battle;
using Gameplay.Simulation;

namespace Game.Battle;

/// <summary>A reason that holds the battle still.</summary>
public enum PauseToken
{
    TapToStart = 0,
    FleePopup = 1,
    HelpPopup = 2,
    Finish = 3,
}

/// <summary>How a fight ended.</summary>
public enum FinishReason
{
    Win = 0,
    Lose = 1,
    GiveUpFree = 2,
    GiveUpSpendOneLife = 3,
    ApplicationQuit = 4,
}

/// <summary>The battle controller as the game modes see it.</summary>
public interface IGameplayController
{
    bool isInitialized { get; }
    ExperimentsController experiments { get; }
    GameplaySimulation? simulation { get; }
    Game.Battle.View.GameplayView? view { get; }
    void Init(BaseCoreController coreController);
}

/// <summary>The per-fight object: one simulation and its view, made for a fight and destroyed with it.</summary>
public sealed class GameplayCore : Engine.Objects.Component
{
    internal GameplaySimulation m_simulation = null!;
    internal Game.Battle.View.GameplayView? m_view;

    public GameplaySimulation simulation => m_simulation;
    public Game.Battle.View.GameplayView? view => m_view;
}

/// <summary>Marks a battle started by a test setup.</summary>
public sealed class GameplayTestRunner : Engine.Objects.Component { }
