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
        var steps = HudViewBuilder.BuildViewInSteps(canvasObject.RectTransform());
        steps.MoveNext();
        var view = steps.Current;
        view.GameObject.SetActive(false);
        var canvas = canvasObject.AddComponent<TopHudCanvas>();
        // The game's own start builds a part a frame (all of it in one would be a long frame of
        // the start); a developer scene has it whole at once, as its recorded frames expect.
        if (buildOverFrames) canvas.Build(steps, view);
        else
        {
            while (steps.MoveNext()) { }
            canvas.view = view;
        }
        canvasObject.SetActive(true);
    }

    /// <summary>Whether the next HUD scene builds its view a part a frame; set by the boot for the game's own start.</summary>
    public static bool buildOverFrames { get; set; }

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

    private IEnumerator<Hud>? m_building;
    private Hud? m_built;
    private bool m_spread;

    /// <summary>The view, once it is whole.</summary>
    public Hud? view { get; set; }

    /// <summary>Builds the view a step a frame, from the next frame on; it is shown from the frame after the last step.</summary>
    internal void Build(IEnumerator<Hud> steps, Hud view)
    {
        m_building = steps;
        m_built = view;
        m_spread = true;
    }

    protected override void Update()
    {
        if (m_building != null)
        {
            if (!Game.App.Startup.StartFrames.TryClaim()) return;
            if (!m_building.MoveNext())
            {
                view = m_built;
                m_building = null;
            }
            return;
        }
        if (view == null || view.GameObject.ActiveSelf || !m_managers.dependencies.isReady || !m_managers.configs.configLoaded) return;
        // Built a part a frame, it is shown once the start's managers are made (its plates would
        // otherwise make some of them), in a frame of its own: it shows nothing before it is asked.
        if (m_spread && (Game.App.Startup.StartFrames.managersBeingMade || !Game.App.Startup.StartFrames.TryClaim())) return;
        // Enabled, the view draws the manager's state at once.
        view.GameObject.SetActive(true);
    }
}
