using Engine.Input;
using Engine.Platform;
using Game.App.Managers;
using VModules.Buttons;

namespace Components.Inner;

/// <summary>
/// Hands each release of the back key to the newest handler that is active and willing. A release
/// that finds no active handler at all puts the controller in its exit state, in which the key is
/// ignored until a handler registers again.
/// </summary>
public sealed class BackButtonController : IndependentManager
{
    private readonly LinkedList<BackHandler> m_backHandlers = new();
    private bool m_inExitPopup;
    private int m_lastReleaseFrame = -1;

    public bool inExitPopup => m_inExitPopup;
    public IEnumerable<BackHandler> handlers => m_backHandlers;

    public void Register(BackHandler handler)
    {
        m_backHandlers.AddLast(handler);
        // A handler showing up means there is something to go back from again.
        m_inExitPopup = false;
    }

    public void Unregister(BackHandler handler) => m_backHandlers.Remove(handler);

    /// <summary>One press: the newest active handler that can act does; false when no handler was active.</summary>
    public bool InvokeHandler()
    {
        bool anyActive = false;
        for (var node = m_backHandlers.Last; node != null; node = node.Previous)
        {
            var handler = node.Value;
            if (!handler.IsActiveAndEnabled) continue;
            anyActive = true;
            if (!handler.canInvoke) continue;
            handler.Invoke();
            return true;
        }
        return anyActive;
    }

    public void Quit() => Application.Quit();

    protected override void Update()
    {
        if (m_inExitPopup || !Input.GetKeyUp(KeyCode.Escape)) return;
        // The button module's stack may already have answered this press when the key went down.
        int frame = Engine.Loop.Time.FrameCount;
        bool answered = BackKeyPress.markedFrame > m_lastReleaseFrame && BackKeyPress.markedFrame <= frame;
        m_lastReleaseFrame = frame;
        if (answered) return;
        if (!InvokeHandler()) m_inExitPopup = true;
    }
}
