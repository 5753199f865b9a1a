using Engine.Objects;

namespace VModules.SceneLoader;

/// <summary>
/// A visual that follows the scene loader: activated on the first progress report after it is
/// enabled, told every overall percent, and deactivated when a load completes.
/// </summary>
public abstract class ASceneTransition : Component
{
    private bool m_didFireTransitionStart;

    protected abstract void ActivateTransition();
    protected abstract void OnTransitionProgress(float percent);
    protected abstract void DeactivateTransition();

    protected override void OnEnable()
    {
        m_didFireTransitionStart = false;
        SceneLoader.OnGeneralSceneLoadProgressUpdate += HandleProgress;
        SceneLoader.OnLoadingComplete += HandleLoadingComplete;
        SceneLoader.OnGeneralSceneUnloadProgressUpdate += HandleProgress;
    }

    protected override void OnDisable()
    {
        SceneLoader.OnGeneralSceneLoadProgressUpdate -= HandleProgress;
        SceneLoader.OnLoadingComplete -= HandleLoadingComplete;
        SceneLoader.OnGeneralSceneUnloadProgressUpdate -= HandleProgress;
    }

    private void HandleProgress(float percent)
    {
        if (!m_didFireTransitionStart)
        {
            m_didFireTransitionStart = true;
            ActivateTransition();
        }
        OnTransitionProgress(percent);
    }

    private void HandleLoadingComplete(string scene) => DeactivateTransition();
}
