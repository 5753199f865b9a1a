using Analytics;
using DynamicBlocks.Blocks;
using Game.App.Managers;
using Game.IslandsMap;
using Game.Scenes;
using Gameplay.Blueprints;
using Tutorials;

namespace Workshop;

/// <summary>
/// The workshop as a returning player sees it, and its popups that no other scene opens by itself:
/// Save and exit with a castle that is not right.
/// </summary>
public static class WorkshopPopupScenes
{
    /// <summary>The workshop once its help was seen, Auto-build pressed: the castle on its grid, the counters and what is left of the inventory.</summary>
    public static readonly (string Name, Action Define) Screen = PopupScene.Entry("WorkshopScreen", OpenAfterHelp, _ =>
    {
        (PopupScene.Find<WorkshopController>() ?? throw new InvalidOperationException("The workshop did not open.")).AutoGenerate();
        return Task.CompletedTask;
    }, delayFrames: 30);

    /// <summary>Save and exit with a castle of one king and no weapon: the workshop asks whether to store it so.</summary>
    public static readonly (string Name, Action Define) NoWeapons = Leaving("WorkshopNoWeaponsPopup",
        (workshop, m) => workshop.PlaceBlock(King(m), new Engine.Objects.Vector2Int(4, 0), 0));

    /// <summary>Save and exit with a weapon laid over the king: the workshop offers to take off the blocks that overlap.</summary>
    public static readonly (string Name, Action Define) Overlap = Leaving("WorkshopOverlapPopup", (workshop, m) =>
    {
        workshop.PlaceBlock(King(m), new Engine.Objects.Vector2Int(4, 0), 0);
        var weapon = m.blocks.playerBlocks.First(b => b.blockType == UnitGroup.Weapon);
        workshop.PlaceBlock(weapon, new Engine.Objects.Vector2Int(4, 0), 0);
    });

    /// <summary>
    /// A new player's first castle half built: the help seen, three weapons and the king on the
    /// grid's light cells, the last weapon selected with its plate, and the cell the next block
    /// would take lit as a drag lights it.
    /// </summary>
    public static readonly (string Name, Action Define) Building = PopupScene.Entry("WorkshopBuilding", m =>
    {
        MarkHelpSeen(m);
        _ = WorkshopController.Open(CastleWorkshopShown.Reason.StartScreenOwnCastle);
    }, m =>
    {
        var workshop = PopupScene.Find<WorkshopController>() ?? throw new InvalidOperationException("The workshop did not open.");
        workshop.ClearCastle();
        var weapons = m.blocks.playerBlocks.Where(b => b.blockType == UnitGroup.Weapon).Take(3).ToList();
        workshop.PlaceBlock(King(m), new Engine.Objects.Vector2Int(4, 1), 0);
        for (int i = 0; i < weapons.Count; i++) workshop.PlaceBlock(weapons[i], new Engine.Objects.Vector2Int(3 + i, 0), 0);
        workshop.blocksList?.ForcedUpdateBlocksVisibility();
        workshop.SelectBlock(weapons[^1].id);
        var next = m.blocks.playerBlocks.First(b => !workshop.BlockUsedInCastle(b.id));
        workshop.HighlightBlock(next.grid, new Engine.Objects.Vector2Int(6, 0), 0);
        return Task.CompletedTask;
    }, delayFrames: 30);

    /// <summary>Save and exit with two kings where the capacity carries one: the kings warning points at the kings counter.</summary>
    public static readonly (string Name, Action Define) Overflow = Leaving("WorkshopKingsWarning", (workshop, m) =>
    {
        var second = m.blocks.AddPlayerBlockFromTemplate(m.blocks.cache.GetPresaved("King")!)!;
        workshop.PlaceBlock(King(m), new Engine.Objects.Vector2Int(3, 0), 0);
        workshop.PlaceBlock(second, new Engine.Objects.Vector2Int(6, 0), 0);
        var weapon = m.blocks.playerBlocks.First(b => b.blockType == UnitGroup.Weapon);
        workshop.PlaceBlock(weapon, new Engine.Objects.Vector2Int(4, 0), 0);
    });

    private static DynamicBlock King(LazyManagers m) => m.blocks.playerBlocks.First(b => b.unitType == UnitType.King);

    private static void MarkHelpSeen(LazyManagers m)
    {
        foreach (var stage in new[] { TutorialPopupStage.Building, TutorialPopupStage.Mana, TutorialPopupStage.SellAndUpgrade })
            m.tutorials.SetTutorialPopupShown(stage);
    }

    /// <summary>The workshop opened on an emptied castle, <paramref name="build"/> laid on it, then Save and exit pressed.</summary>
    private static (string Name, Action Define) Leaving(string name, Action<WorkshopController, LazyManagers> build) => PopupScene.Entry(name,
        OpenAfterHelp,
        m =>
        {
            var workshop = PopupScene.Find<WorkshopController>() ?? throw new InvalidOperationException("The workshop did not open.");
            workshop.ClearCastle();
            build(workshop, m);
            // Placed by hand, not dragged: the list lets the placed blocks go as a drop would.
            workshop.blocksList?.ForcedUpdateBlocksVisibility();
            workshop.OnLeave();
            return Task.CompletedTask;
        },
        delayFrames: 30);

    private static void OpenAfterHelp(LazyManagers m)
    {
        // A player one map win in who has seen the help: it no longer opens by itself.
        if (m.profile.islandsProgress.opponentWinsCount == 0
            && m.islands.islands.current?.topology.validNodes.FirstOrDefault(n => n.type == AreaType.NearOpponent)?.opponent is { } first)
        {
            first.Сonquer();
            first.SetСonqueringAsShown();
        }
        MarkHelpSeen(m);
        _ = WorkshopController.Open(CastleWorkshopShown.Reason.StartScreenOwnCastle);
    }
}
