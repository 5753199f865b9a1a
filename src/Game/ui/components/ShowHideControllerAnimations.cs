using System.Collections;
using Engine.Animation;
using Engine.Loop;
using Engine.Platform;
using Engine.Serialization;

namespace UIComponents;

/// <summary>
/// Shows by playing a clip and hides by playing another, or the show clip backwards; a transition
/// ends after its clip's length in game time. At most one transition is pending: any new operation
/// first ends it, with its event, so every started show or hide reports its end exactly once.
/// </summary>
public class ShowHideControllerAnimations : AShowHideController
{
    [SerializeField] internal AnimationPlayer? m_animation;
    [SerializeField] internal AnimationClip? m_showClip;
    [SerializeField] internal AnimationClip? m_hideClip;
    private Pending? m_token;

    private sealed class Pending(bool shows)
    {
        public readonly bool Shows = shows;
        public readonly TaskCompletionSource Done = new();
    }

    /// <summary>The clip player: the one set, else the one on this object. It plays only what this controller asks.</summary>
    public AnimationPlayer? animationPlayer
    {
        get
        {
            m_animation ??= GameObject.GetComponent<AnimationPlayer>();
            if (m_animation != null) m_animation.PlayAutomatically = false;
            return m_animation;
        }
        set => m_animation = value;
    }
    public AnimationClip? showClip { get => m_showClip; set => m_showClip = value; }
    public AnimationClip? hideClip { get => m_hideClip; set => m_hideClip = value; }

    public override Task ShowAsync()
    {
        if (!CanAnimate(out var player, out var error)) return Task.FromException(error);
        AnimationHelper.PlayFromFirstFrame(AnimationHelper.SetClip(player, m_showClip!), AnimationHelper.Direction.Straight);
        Release();
        return Wait(new Pending(shows: true), m_showClip!.Length);
    }

    public override Task HideAsync()
    {
        if (!CanAnimate(out var player, out var error)) return Task.FromException(error);
        Release();
        var clip = m_hideClip ?? m_showClip!;
        var direction = m_hideClip != null ? AnimationHelper.Direction.Straight : AnimationHelper.Direction.Inversed;
        AnimationHelper.PlayFromFirstFrame(AnimationHelper.SetClip(player, clip), direction);
        Release();
        return Wait(new Pending(shows: false), clip.Length);
    }

    public override void Show() => Report(ShowAsync());

    public override void Hide() => Report(HideAsync());

    public override void ShowNow()
    {
        Release();
        if (animationPlayer is { } player && m_showClip != null)
            AnimationHelper.MoveToFirstFrame(AnimationHelper.SetClip(player, m_showClip), AnimationHelper.Direction.Inversed);
        ShownStep();
    }

    public override void HideNow()
    {
        Release();
        if (animationPlayer is { } player && m_showClip != null)
        {
            if (m_hideClip != null) AnimationHelper.MoveToFirstFrame(AnimationHelper.SetClip(player, m_hideClip), AnimationHelper.Direction.Inversed);
            else AnimationHelper.MoveToFirstFrame(AnimationHelper.SetClip(player, m_showClip), AnimationHelper.Direction.Straight);
        }
        HiddenStep();
    }

    private bool CanAnimate(out AnimationPlayer player, out Exception error)
    {
        player = animationPlayer!;
        error = null!;
        if (m_showClip == null) error = new InvalidOperationException($"'{GameObject.Name}' has no show clip to animate with.");
        else if (player == null) error = new InvalidOperationException($"'{GameObject.Name}' has no animation player.");
        return error == null;
    }

    private void Report(Task transition)
    {
        if (transition.IsFaulted) Log.Exception(transition.Exception!.InnerException!, this);
    }

    private Task Wait(Pending pending, float seconds)
    {
        m_token = pending;
        StartCoroutine(EndAfter(pending, seconds));
        return pending.Done.Task;
    }

    private IEnumerator EndAfter(Pending pending, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (m_token == pending) End(pending);
    }

    // Ends the pending transition at once: its step runs (and its event is raised) before the
    // caller goes on.
    private void Release()
    {
        StopAllCoroutines();
        if (m_token is { } pending) End(pending);
    }

    private void End(Pending pending)
    {
        m_token = null;
        if (pending.Shows) ShownStep();
        else HiddenStep();
        pending.Done.TrySetResult();
    }

    private void ShownStep()
    {
        m_isShown = true;
        m_onShown.Invoke();
        // A listener may have started the next transition; that one is not ended here.
        if (m_token == null) StopAllCoroutines();
    }

    private void HiddenStep()
    {
        m_isShown = false;
        m_onHidden.Invoke();
        // A listener may have started the next transition; that one is not ended here.
        if (m_token == null) StopAllCoroutines();
    }
}
