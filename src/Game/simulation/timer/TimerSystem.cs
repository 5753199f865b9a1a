namespace Gameplay.Simulation;

/// <summary>The fight's countdown. Once it reaches zero it stays there; the time passed keeps growing.</summary>
public class TimerSystem : LogicSystem
{
    private float m_timeLeft;
    private float m_timePassed;

    public float timeLeft => m_timeLeft;
    public float timePassed => m_timePassed;
    public bool isExpired => m_timeLeft <= 0f;

    public override void Init(InitialSimulationData data)
    {
        var managers = data.managers ?? throw new ArgumentException("The start data carries no managers.", nameof(data));
        m_timeLeft = managers.configs.config.Fight.fightDuration.secondsValue;
        m_timePassed = 0f;
    }

    public override void CustomFixedUpdate(float dt)
    {
        if (!IsActiveAndEnabled) return;
        m_timeLeft = Math.Max(0f, m_timeLeft - dt);
        m_timePassed += dt;
    }

    public void ForcedExpire() => m_timeLeft = 0f;

    /// <summary>What is left of the fight once the player has no weapon, at most.</summary>
    public void ForcedCut() => m_timeLeft = Math.Min(m_timeLeft, configs.Fight.durationForPlayerWithoutWeapon.secondsValue);
}
