/*
 * Two scene components put the tutorial rules on screen, both reading them from the tutorial
 * manager. The hint component switches its objects on or off when it starts and again when its own
 * stage is first marked shown. The help component asks once, at start, whether the popup is due;
 * that path and the button then share one routine that blocks touches briefly, reports the
 * opening, marks the popup shown and opens it.
 */
using Analytics;
using Engine.Loop;
using Engine.Objects;
using Engine.Serialization;
using Game.App.Managers;
using Game.App.Scenes;
using Tutorials;
using VEventManager;

namespace Tutorials
{
    /// <summary>Shows its objects while one tutorial stage is available, and hides them otherwise.</summary>
    public sealed class SimpleTutorial : Component
    {
        [SerializeField] internal TutorialStage m_stage;
        [SerializeField] internal GameObject[] m_targets = [];
        private readonly LazyManagers m_managers = new();
        private EventListenerToken? m_eventListenerToken;

        public TutorialStage stage { get => m_stage; set => m_stage = value; }
        public GameObject[] targets { get => m_targets; set => m_targets = value ?? []; }

        protected override void OnEnable() =>
            m_eventListenerToken = new EventListenerToken().Add<TutorialStageChanged>(OnStageChanged);

        protected override void OnDisable()
        {
            m_eventListenerToken?.Dispose();
            m_eventListenerToken = null;
        }

        protected override void Start() => UpdateVisibility();

        private void OnStageChanged(TutorialStageChanged e)
        {
            // The manager raises this event only on a stage's first mark. A change in wins, castle
            // or features does not come through here, so it needs its own call to
            // UpdateVisibility.
            if (e.stage == m_stage) UpdateVisibility();
        }

        public void UpdateVisibility()
        {
            bool available = m_managers.tutorials.IsAvailableStage(m_stage);
            // Null entries in the array are skipped.
            foreach (var target in m_targets) target?.SetActive(available);
        }
    }
}

namespace Components
{
    /// <summary>
    /// The start screen's help: it opens by itself on the first visit and from the help button after.
    /// </summary>
    public sealed class HelperOpener : Component
    {
        /// <summary>Frames the screen ignores touches before the help shows, so a tap meant for the screen cannot land on it.</summary>
        public const int TouchBlockFrames = 3;

        [SerializeField] internal string m_popupTemplate = Popups.StandardPopupTemplates.InitialHelpPopup;
        private readonly LazyManagers m_managers = new();

        public string popupTemplate { get => m_popupTemplate; set => m_popupTemplate = value; }

        protected override void Start()
        {
            // Asked for the start screen whatever scene holds this opener.
            var status = m_managers.tutorials.GetTutorialPopupStatus(TutorialPopupStage.Initial, k.Scenes.START_SCREEN_SCENE);
            // Forcing lasts only until the Initial popup is marked shown; later starts get
            // Available and open nothing.
            if (status == TutorialPopupStatus.Forcing) _ = Run(true);
        }

        /// <summary>The help button's action.</summary>
        public void ShowHelpPopup() => _ = Run(false);

        /// <summary>
        /// Callers discard the task, so exceptions are caught and logged here or they would go
        /// unobserved.
        /// </summary>
        private async Task Run(bool forced)
        {
            try
            {
                await InnerShowHelpPopup(forced);
            }
            catch (Exception ex)
            {
                Engine.Platform.Log.Exception(ex);
            }
        }

        public async Task InnerShowHelpPopup(bool forced)
        {
            // The using covers only the loop: touches are released after three frames, before the
            // events and the popup.
            using (LoadingManager.DisableTouches())
                for (int i = 0; i < TouchBlockFrames; i++) await Awaitable.NextFrameAsync();

            var events = EventManager.Instance;
            events.Raise(new ScreenScreenShown(ScreenScreenShown.Type.Help,
                forced ? ScreenScreenShown.Reason.Forced : ScreenScreenShown.Reason.ButtonPressed));
            events.Raise(new TutorialScreenShown(TutorialScreenShown.Stage.Main,
                forced ? TutorialScreenShown.Reason.Forced : TutorialScreenShown.Reason.ButtonPressed, TutorialScreenShown.Type.Main));
            m_managers.profile.gameplayAnalytics.mainTutorialSeen++;
            // Marked before the popup is awaited, so even if showing it throws, the next start
            // does not force it again.
            m_managers.tutorials.SetTutorialPopupShown(TutorialPopupStage.Initial);
            await m_managers.popups.Show(m_popupTemplate);
        }
    }
}
