using System.Numerics;
using Analytics;
using DynamicBlocks.Blocks;
using Engine.Objects;
using Engine.Scenes;
using Engine.UI;
using Game.App.Managers;
using Game.IslandsMap;
using Game.Scenes;
using Progress;
using Tutorials;
using UIComponents;
using UIShowcases;

namespace Workshop;

/// <summary>
/// The workshop with the block sale and upgrade open: the player is first brought, by winning the
/// first map battles, to the stage that unlocks them, then the workshop opens over this screen,
/// which opens it again once the player leaves it, on the editor with its first block selected. The
/// new player's blocks are the same on every run.
/// </summary>
public sealed class WorkshopShowcase : Component
{
    public const string SceneName = "WorkshopShowcase";
    /// <summary>The seed the showcase's new player draws the initial resources' blocks from.</summary>
    public const int InitialBlocksSeed = 1;

    private readonly LazyManagers m_managers = new();
    private bool m_opened;
    private bool m_selected;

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
        if (m_opened)
        {
            SelectFirstBlock();
            return;
        }
        if (!m_managers.dependencies.isReady) return;
        m_opened = true;
        OpenFeatures();
        // The help of the workshop has been read: the showcase opens on the editor itself.
        foreach (var stage in new[] { TutorialPopupStage.Building, TutorialPopupStage.Mana, TutorialPopupStage.SellAndUpgrade })
            m_managers.tutorials.SetTutorialPopupShown(stage);
        _ = WorkshopController.Open(CastleWorkshopShown.Reason.StartScreenOwnCastle);
    }

    /// <summary>Once the workshop has started the first time, its list's first block is selected, so its plate shows.</summary>
    private void SelectFirstBlock()
    {
        if (m_selected || PopupScene.Find<WorkshopController>() is not { isStarted: true } workshop) return;
        m_selected = true;
        if (workshop.blocksList?.container?.blocks.FirstOrDefault() is { } first) workshop.SelectBlock(first.id);
    }

    /// <summary>Wins map battles until the block sale and upgrade are open, as a player reaching them would.</summary>
    private void OpenFeatures()
    {
        var progress = m_managers.progress;
        bool Open() => progress.IsFeatureAvailable(UnlockingFeature.BlockSaleButton) && progress.IsFeatureAvailable(UnlockingFeature.BlockUpdateButton);
        // A player who has reached them keeps the blocks they have.
        if (Open()) return;
        RedrawInitialBlocks();
        MapWins.WinUntil(m_managers, Open, 20, asPlayer: false);
    }

    /// <summary>
    /// Draws the blocks of the initial resources again from a fixed seed: drawn freshly, they change
    /// from run to run which block leads the list and what shape it has, and a scripted hand that
    /// drags the list's first block would find another one under it.
    /// </summary>
    private void RedrawInitialBlocks()
    {
        var config = m_managers.configs.config;
        if (config.settings.FirstOrDefault()?.initialResources is not { } id || config.GetRewards(id) is not { } reward) return;
        var blocks = m_managers.blocks;
        var drawn = blocks.playerBlocks.Where(b => b.serializedBlock.sourceRewardId == id).Select(b => b.id).ToList();
        foreach (string uuid in drawn) blocks.RemovePlayerBlock(uuid);
        var settings = new DynamicBlockGenerator.GenerationSettings
        {
            playerStage = m_managers.progress.playerStage,
            blockStageModifier = reward.blocksStageModifier,
            seed = InitialBlocksSeed,
            sourceRewardId = id,
        };
        foreach (var block in blocks.blocksGenerator.Generate(settings, drawn.Count))
            if (block != null) blocks.AddExistingPlayerBlock(block);
    }
}
