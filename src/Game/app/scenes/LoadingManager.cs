/*
 * Runs the global loading overlay by counting the requests held on it. ShowLoading and
 * DisableTouches hand out tokens through the current instance; a token sits in one or both sets
 * until it is released, and each change ends in UpdateVisual. That method switches the touch
 * blocker at once, but acts on the indicator only when loading starts or ends. A start normally
 * waits in a coroutine before the fade in, and an end cancels the wait or fades the indicator out.
 */
using System.Collections;
using Engine.Loop;
using Engine.Objects;
using Engine.Platform;

namespace Game.App.Scenes;

/// <summary>
/// The global loading overlay: a blocker that swallows touches and an indicator that appears after
/// a short real-time delay. Callers hold tokens; touches stay blocked while any token blocks them,
/// and the indicator shows while any token shows it.
/// </summary>
public sealed class LoadingManager : Component
{
    /// <summary>A request held on the overlay; releasing it (once) gives the request up.</summary>
    public abstract class Token : IDisposable
    {
        public virtual void Dispose() => Release();
        public abstract void Release();
        public abstract bool isReleased { get; }
    }

    public sealed class InnerToken : Token
    {
        /// <summary>
        /// Doubles as the held state: null means released, or issued without an overlay.
        /// </summary>
        private Action<InnerToken>? m_onTokenReleased;
        private readonly bool m_blockTouches;
        private readonly bool m_showLoading;

        internal InnerToken(Action<InnerToken>? onTokenReleased, bool blockTouches, bool showLoading)
        {
            m_onTokenReleased = onTokenReleased;
            m_blockTouches = blockTouches;
            m_showLoading = showLoading;
        }

        public bool blockTouches => m_blockTouches;
        public bool showLoading => m_showLoading;
        public override bool isReleased => m_onTokenReleased == null;

        public override void Release()
        {
            var callback = m_onTokenReleased;
            if (callback == null) return;
            // Cleared before the call, so a second Release, or one made from inside the callback,
            // returns early and the overlay hears of it once.
            m_onTokenReleased = null;
            callback(this);
        }
    }

    private static LoadingManager? m_instance;

    private GameObject? m_touchBlocker;
    private GameObject? m_progressBar;
    private FadePlayer? m_progressBarAnimation;
    private FadeClip? m_progressBarAppearanceAnimation;
    private FadeClip? m_progressBarDisappearanceAnimation;
    private float m_timeBeforeProgressBarShown;

    /// <summary>
    /// The loading state UpdateVisual last acted on, kept to detect the change between no token and
    /// some.
    /// </summary>
    private bool m_wasLoading;
    private readonly HashSet<InnerToken> m_blockTouchTokens = new();
    private readonly HashSet<InnerToken> m_showLoadingTokens = new();
    /// <summary>
    /// The running delay before the indicator appears; null when nothing is waiting.
    /// </summary>
    private FrameRoutine? m_progressBarCoroutine;

    /// <summary>The overlay in use, or null before one has woken.</summary>
    public static LoadingManager? instance => m_instance is { IsDestroyed: false } ? m_instance : null;

    public bool isLoading => m_showLoadingTokens.Count > 0;
    public bool isTouchBlocking => m_blockTouchTokens.Count > 0;

    /// <summary>Sets the authored parts; the overlay scene's builder calls it before the overlay wakes.</summary>
    public void Setup(GameObject touchBlocker, GameObject progressBar, FadePlayer animation,
        FadeClip appearance, FadeClip disappearance, float timeBeforeProgressBarShown)
    {
        m_touchBlocker = touchBlocker;
        m_progressBar = progressBar;
        m_progressBarAnimation = animation;
        m_progressBarAppearanceAnimation = appearance;
        m_progressBarDisappearanceAnimation = disappearance;
        m_timeBeforeProgressBarShown = timeBeforeProgressBarShown;
        m_touchBlocker.SetActive(isTouchBlocking);
    }

    /// <summary>
    /// The argument is inverted on its way in: true leaves touches working under the indicator,
    /// false blocks them as well.
    /// </summary>
    public static Token ShowLoading(bool touchesIsAvailable) => GetToken(blockTouches: !touchesIsAvailable, showLoading: true);

    public static Token DisableTouches() => GetToken(blockTouches: true, showLoading: false);

    private static Token GetToken(bool blockTouches, bool showLoading)
    {
        var overlay = instance;
        if (overlay == null)
        {
            // Without an overlay there is nothing to show; the caller's token still works as a handle.
            Log.Warning("No loading overlay is loaded; the loading request shows nothing.");
            // With no callback this token reads as released from the start, and releasing it does
            // nothing.
            return new InnerToken(null, blockTouches, showLoading);
        }
        return overlay.GetTokenCore(blockTouches, showLoading);
    }

    protected override void Awake()
    {
        // The first living overlay keeps its place and a later duplicate destroys its own object.
        // Since instance gives null for a destroyed overlay, a new one can take over after the old
        // is gone.
        if (instance != null && instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        m_instance = this;
    }

    protected override void OnDestroy()
    {
        // The check matters for a duplicate: its destruction must not unregister the overlay in
        // use.
        if (m_instance == this) m_instance = null;
    }

    private InnerToken GetTokenCore(bool blockTouches, bool showLoading)
    {
        var token = new InnerToken(OnTokenReleased, blockTouches, showLoading);
        // The sets are filled before UpdateVisual because it works from their counts.
        if (showLoading) m_showLoadingTokens.Add(token);
        if (blockTouches) m_blockTouchTokens.Add(token);
        UpdateVisual();
        return token;
    }

    private void OnTokenReleased(InnerToken token)
    {
        m_showLoadingTokens.Remove(token);
        m_blockTouchTokens.Remove(token);
        // A token can outlive the overlay; its release still updates the sets but leaves the
        // visuals alone.
        if (!IsDestroyed) UpdateVisual();
    }

    private void UpdateVisual()
    {
        // Done before the early return below, because a token that only blocks touches does not
        // change isLoading.
        m_touchBlocker?.SetActive(isTouchBlocking);

        bool loading = isLoading;
        // With overlapping tokens A and B, taking A starts the indicator, taking B and releasing A
        // change nothing here, and releasing B ends it.
        if (loading == m_wasLoading) return;
        m_wasLoading = loading;

        if (loading)
        {
            // Without an active component and a running game loop the delay is skipped and the
            // indicator is shown at once.
            if (IsActiveAndEnabled && GameLoop.Current != null) m_progressBarCoroutine = StartCoroutine(ShowProgressBarDelayed());
            else UpdateProgressBar();
        }
        else
        {
            if (m_progressBarCoroutine != null)
            {
                // Loading ended during the wait, so the indicator must not appear afterwards. With
                // a delay of 0.5 seconds, a first load of 0.3 seconds shows nothing.
                StopCoroutine(m_progressBarCoroutine);
                m_progressBarCoroutine = null;
            }
            UpdateProgressBar();
        }
    }

    private IEnumerator ShowProgressBarDelayed()
    {
        yield return new WaitForSecondsRealtime(m_timeBeforeProgressBarShown);
        // The wait is over, so a later release has no routine to stop.
        m_progressBarCoroutine = null;
        UpdateProgressBar();
    }

    private void UpdateProgressBar()
    {
        if (m_progressBar == null || m_progressBarAnimation == null) return;
        if (isLoading)
        {
            m_progressBar.SetActive(true);
            Play(m_progressBarAppearanceAnimation);
        }
        else if (m_progressBar.ActiveSelf)
        {
            // The object stays active after fading out. If a later load ends within the delay,
            // this asks for the clip that is already set, and Play ignores it.
            Play(m_progressBarDisappearanceAnimation);
        }
    }

    private void Play(FadeClip? clip)
    {
        var player = m_progressBarAnimation!;
        // Asking again for the current clip does not restart its fade.
        if (clip == null || player.clip == clip) return;
        player.clip = clip;
        // The clip is set before this call because Rewind applies the opacity at the start of the
        // current clip.
        player.Rewind();
        player.Play();
    }
}
