using Game.App.Managers;

namespace Tutorials
{
    // Stand-in: the tutorial manager of the tutorials (src/Game/app/tutorials/) replaces this file's TutorialManager.
    /// <summary>Owns the tutorial stages' rules and their shown marks in the profile.</summary>
    public sealed class TutorialManager : IndependentManager
    {
        protected override void OnInitialize() { }

        /// <summary>No hint is offered until the stage rules exist.</summary>
        public bool IsAvailableStage(TutorialStage stage) => false;

        public bool IsTutorialShown(TutorialStage stage) => m_managers.profile.tutorials.IsShown(stage);

        public void SetTutorialShown(TutorialStage stage) => m_managers.profile.tutorials.SetShown(stage);

        public void SetTutorialPopupShown(TutorialPopupStage stage) => m_managers.profile.tutorials.SetShown(stage);
    }
}

namespace RateMe
{
    // Stand-in: the rate-me manager of the settings (src/Game/app/settings/) replaces this file's RateMeManager.
    /// <summary>Decides when the game asks the player for a rating.</summary>
    public sealed class RateMeManager : IndependentManager
    {
        protected override void OnInitialize() { }
    }
}
