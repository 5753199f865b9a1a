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

/// <summary>What the battle controller asks of the battle HUD.</summary>
/// <remarks>
/// Stand-in: the battle HUD screen replaces this. Until then nothing is drawn and the skip button is
/// never pressed (<see cref="PressSkip"/> presses it).
/// </remarks>
public class GameplayUI
{
    private TaskCompletionSource? m_skip;

    public virtual void Init(bool fleeAvailable, float playerHealth, float opponentHealth, string opponentName) { }

    public virtual void OnTapToStart() { }

    public virtual void UpdateHealth(float playerHealth, float opponentHealth) { }

    public virtual void UpdateFleeTimer(float timePassed, float freeDuration, bool finished) { }

    public virtual void UpdateTimer(float timeLeft, bool finished) { }

    /// <summary>Shows the skip button; completes when it is pressed.</summary>
    public virtual Task ShowSkipButton() => (m_skip = new TaskCompletionSource()).Task;

    public void PressSkip() => m_skip?.TrySetResult();

    /// <summary>The hint that the player's ultimate is ready; the ultimates experiment writes it.</summary>
    public virtual bool ultimateHintShown { get; set; }
}
