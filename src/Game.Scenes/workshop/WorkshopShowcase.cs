using System.Numerics;
using Analytics;
using Engine.Objects;
using Engine.Scenes;
using Engine.UI;
using Game.App.Managers;
using Game.IslandsMap;
using Progress;
using UIComponents;
using UIShowcases;

namespace Workshop;

/// <summary>
/// The workshop with the block sale and upgrade open: the player is first brought, by winning the
/// first map battles, to the stage that unlocks them, then the workshop opens over this screen,
/// which opens it again once the player leaves it.
/// </summary>
public sealed class WorkshopShowcase : Component
{
    public const string SceneName = "WorkshopShowcase";

    private readonly LazyManagers m_managers = new();
    private bool m_opened;

    public static void Define() => SceneManager.Define(SceneName, _ => Build());

    public static WorkshopShowcase Build()
    {
        var root = ScreenKit.Create();
        root.GameObject.AddComponent<Canvases.CanvasCameraFinder>();
        var showcase = root.GameObject.AddComponent<WorkshopShowcase>();
        var settings = WoodenButtonSettings.Load() ?? throw new InvalidOperationException("The wooden button settings asset is missing.");
        var open = WoodenButtonTemplate.Create(root.Transform, settings, WoodenButtonSizeKey.Big, WoodenButtonFillKey.Green,
            VLocalizationSystem.Localization.GetText(VLocalizationSystem.LocalizationAlias.WORKSHOP_TITLE), null, "OpenWorkshop");
        open.GameObject.RectTransform().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 110));
        open.onClick.AddListener(() => _ = WorkshopController.Open(CastleWorkshopShown.Reason.StartScreenOwnCastle));
        return showcase;
    }

    protected override void Update()
    {
        if (m_opened || !m_managers.dependencies.isReady) return;
        m_opened = true;
        OpenFeatures();
        _ = WorkshopController.Open(CastleWorkshopShown.Reason.StartScreenOwnCastle);
    }

    /// <summary>Wins map battles until the block sale and upgrade are open, as a player reaching them would.</summary>
    private void OpenFeatures()
    {
        var progress = m_managers.progress;
        for (int i = 0; i < 20 && !(progress.IsFeatureAvailable(UnlockingFeature.BlockSaleButton) && progress.IsFeatureAvailable(UnlockingFeature.BlockUpdateButton)); i++)
        {
            var island = m_managers.islands.islands.current;
            if (island == null) break;
            if (island.isAllOpponentsConquered) island.Conquer();
            else if (island.topology.validNodes.FirstOrDefault(n => n.type == AreaType.NearOpponent)?.opponent is { } next) next.Сonquer();
            else break;
        }
    }
}
