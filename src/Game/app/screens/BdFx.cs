using Engine.Loop;
using Engine.Objects;
using Game.App.Managers;
using Game.Battle.View;
using Gameplay.Blueprints;
using GameplayToUi;

/// <summary>
/// A celebration on the start screen's castle on listed days of the year: the effect shows and the
/// castle's characters cheer. Once per run, on the first visit of that run, never in the first session.
/// </summary>
public sealed class BdFx : Component
{
    public struct Day
    {
        public string comment;
        public int month;
        public int day;
    }

    internal Day[] m_days = [];
    internal GameObject m_fx = null!;
    internal GameplayToUiCastle m_castle = null!;
    internal bool m_testShow;
    private readonly LazyManagers m_managers = new();
    private static bool m_checked;

    /// <summary>The device's local date; a test sets its own.</summary>
    internal static Func<DateTime> today = () => DateTime.Now;

    /// <summary>Forgets that the run has checked the day, as a new run does.</summary>
    internal static void ResetRun() => m_checked = false;

    protected override void Start()
    {
        if (m_managers.profile.techAnalytics.sessionsCount < 2) return;
        m_fx.SetActive(false);
        if (m_checked) return;
        m_checked = true;
        if (IsSuitableDay(today(), m_days, m_testShow)) Show();
    }

    public static bool IsSuitableDay(DateTime date, IEnumerable<Day> days, bool testShow) =>
        testShow || days.Any(d => d.month == date.Month && d.day == date.Day);

    private void Show()
    {
        m_fx.SetActive(true);
        StopAllCoroutines();
        _ = Cheer();
    }

    /// <summary>Waits for the preview's simulated castle, then makes its characters cheer.</summary>
    private async Task Cheer()
    {
        while (!IsDestroyed && m_castle.physicalCastle == null) await Awaitable.NextFrameAsync();
        if (IsDestroyed || m_castle.physicalCastle is not { } castle) return;
        var id = castle.identificator;
        m_castle.simulationSpace?.view?.emotionsEffect?.ApplyEmotion(new IdentificatorMask(id.playerId, id.groupId),
            CharacterController.Emotion.Joy, CharacterController.EmotionReason.Other);
    }
}
