using Async;
using Engine.Animation;
using Engine.Serialization;

namespace UIComponents;

/// <summary>
/// Shows and hides through an animator whose machine follows the bool "Shown" and the triggers
/// "ShowNow" and "HideNow". The show and hide clips report their ends by calling
/// <see cref="OnShown"/> and <see cref="OnHidden"/> as animation events; until then the shown flag
/// keeps its old value.
/// </summary>
public class ShowHideControllerAnimator : AShowHideController
{
    private static readonly int s_shown = Animator.StringToHash("Shown");
    private static readonly int s_showNow = Animator.StringToHash("ShowNow");
    private static readonly int s_hideNow = Animator.StringToHash("HideNow");

    [SerializeField] internal Animator? m_animator;
    private readonly AsyncToken m_showToken = new();
    private readonly AsyncToken m_hideToken = new();

    /// <summary>The driven animator: the one set, else the one on this object (found once).</summary>
    public Animator? animator
    {
        get => m_animator ??= GameObject.GetComponent<Animator>();
        set => m_animator = value;
    }

    public override async Task ShowAsync()
    {
        animator?.Update(0);
        Show();
        await m_showToken.Run();
        animator?.Update(0);
    }

    public override async Task HideAsync()
    {
        animator?.Update(0);
        Hide();
        await m_hideToken.Run();
        animator?.Update(0);
    }

    public override void Show()
    {
        var a = animator;
        if (a == null) return;
        a.ResetTrigger(s_hideNow);
        a.ResetTrigger(s_showNow);
        a.SetBool(s_shown, true);
    }

    public override void ShowNow()
    {
        var a = animator;
        if (a != null)
        {
            a.ResetTrigger(s_hideNow);
            a.SetBool(s_shown, true);
            a.SetTrigger(s_showNow);
            a.Update(0);
        }
        m_isShown = true;
    }

    public override void Hide()
    {
        var a = animator;
        if (a == null) return;
        a.ResetTrigger(s_hideNow);
        a.ResetTrigger(s_showNow);
        a.SetBool(s_shown, false);
    }

    /// <remarks>
    /// Reports hidden itself: whoever waits for the end of a hide (a popup closed at once) must not
    /// wait for an event no clip will send.
    /// </remarks>
    public override void HideNow()
    {
        var a = animator;
        if (a != null)
        {
            a.ResetTrigger(s_showNow);
            a.SetBool(s_shown, false);
            a.SetTrigger(s_hideNow);
            a.Update(0);
        }
        OnHidden();
    }

    /// <summary>Called by the show clip when it has ended.</summary>
    public void OnShown()
    {
        m_isShown = true;
        m_onShown.Invoke();
        m_showToken.Finish();
    }

    /// <summary>Called by the hide clip when it has ended.</summary>
    public void OnHidden()
    {
        m_isShown = false;
        m_onHidden.Invoke();
        m_hideToken.Finish();
    }
}
