using System.Numerics;
using Engine.Objects;
using Engine.Scenes;
using Engine.UI;
using Game.App.Scenes;

namespace Hud;

/// <summary>
/// The top HUD's own scene, loaded once at start: one canvas above the screens and popups with the
/// HUD's view, which shows whatever the screens' and popups' requests add up to, and nothing while
/// none asks for anything.
/// </summary>
public static class TopHudScene
{
    /// <summary>Above the screens and the popups over them.</summary>
    public const int SortingOrder = 100;

    public static void Define() => SceneManager.Define(k.Scenes.HUD_SCENE, Build);

    public static void Build(Scene scene)
    {
        var canvasObject = new GameObject("HudCanvas") { Layer = 5 };
        canvasObject.AddComponent<Canvas>().SortingOrder = SortingOrder;
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
        // Its plates read the balances, which exist once the managers are ready: built asleep.
        canvasObject.SetActive(false);
        var view = HudViewBuilder.BuildView(canvasObject.RectTransform());
        view.GameObject.SetActive(false);
        canvasObject.AddComponent<TopHudCanvas>().view = view;
        canvasObject.SetActive(true);
    }

    /// <summary>The canvas of the loaded HUD scene, if there is one.</summary>
    public static TopHudCanvas? Find() => SceneManager.GetSceneByName(k.Scenes.HUD_SCENE) is { IsLoaded: true } scene ? scene.FindFirst<TopHudCanvas>() : null;
}

/// <summary>
/// Shows the HUD's view once the managers are ready, in the state the manager holds then, so
/// nothing shows before anything is asked. The canvas stays a screen overlay, drawn after every
/// camera: above the screens and above a popup that asks it for currencies, whether those draw
/// through the UI camera or not.
/// </summary>
public sealed class TopHudCanvas : Component
{
    private readonly Game.App.Managers.LazyManagers m_managers = new();

    public Hud? view { get; set; }

    protected override void Update()
    {
        if (view == null || view.GameObject.ActiveSelf || !m_managers.dependencies.isReady || !m_managers.configs.configLoaded) return;
        // Enabled, the view draws the manager's state at once.
        view.GameObject.SetActive(true);
    }
}
