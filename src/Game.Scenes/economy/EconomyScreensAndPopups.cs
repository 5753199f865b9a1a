using Boxes.UI;
using Engine.Loop;
using Game.App.Managers;
using Game.App.Scenes;
using Game.Scenes;
using Missions.UI;
using Shop;

namespace Currencies.UI;

/// <summary>
/// The economy's screens and popups that no other scene shows by itself: the shop's other tabs,
/// lives, the lives offer, a box and the crown hunt.
/// </summary>
public static class EconomyScreensAndPopups
{
    /// <summary>The shop on its boxes, with coins and runes to spend.</summary>
    public static readonly (string Name, Action Define) ShopBoxes = ShopOn("ShopBoxesTab", ShopCategory.Gacha);

    /// <summary>The shop on its rune packs, which this build shows but does not sell.</summary>
    public static readonly (string Name, Action Define) ShopRunes = ShopOn("ShopRunesTab", ShopCategory.Hard);

    /// <summary>
    /// The lives-lack popup over the second island's map (the first one's fights cost no life), as a press on a castle in reach brings it once the last life
    /// is spent and the offer the map pushed then is closed.
    /// </summary>
    public static readonly (string Name, Action Define) LivesLack = PopupScene.Entry("LivesLackPopup",
        m => { Lives.LivesShowcase.ConquerFirstIsland(m); m.lives.RemoveLives(); ScenesManager.OpenMap(); },
        async m =>
        {
            for (int i = 0; i < OfferWaitFrames && !m.popups.hasOpenedPopups; i++) await Awaitable.NextFrameAsync();
            m.popups.CloseAllOpenedPopups();
            await m.lives.TryShopLivesLackPopup();
        });

    /// <summary>Frames the lives-lack scene gives the map to push its offer before it goes on without one.</summary>
    private const int OfferWaitFrames = 120;

    /// <summary>The out-of-lives offer's popup, as the map pushes it once the last life is spent: infinite lives for a while, its countdown and its price.</summary>
    public static readonly (string Name, Action Define) OutOfLivesOffer = PopupScene.Entry("OutOfLivesOfferPopup",
        m => { Lives.LivesShowcase.ConquerFirstIsland(m); m.lives.RemoveLives(); ScenesManager.OpenMap(); },
        _ => Task.CompletedTask);

    /// <summary>
    /// The second island's map with no life left, 1000 coins, no runes and no hammers: the map
    /// pushes the out-of-lives offer, and once it is closed the offer's button stays on the map.
    /// </summary>
    public static readonly (string Name, Action Define) OutOfLivesMap = PopupScene.Entry("OutOfLivesMap",
        m =>
        {
            Lives.LivesShowcase.ConquerFirstIsland(m);
            m.lives.RemoveLives();
            _ = m.progress;
            ShopShowcase.Seed(m, soft: 1000, hard: 0);
            m.currencies.TrySpendCurrency(Currency.Xp, m.currencies.GetCurrency(Currency.Xp), new Analytics.SpentMetadata(Analytics.CurrencySpentReason.Debug, null, null));
            ScenesManager.OpenMap();
        },
        _ => Task.CompletedTask);

    /// <summary>A box just won in a quick fight, its popup open over the boxes: unlock it, or open it now for runes.</summary>
    public static readonly (string Name, Action Define) Box = PopupScene.Entry("BoxPopup",
        _ => BoxesShowcase.Build(),
        (m, boxes) =>
        {
            for (int i = 0; i < 10 && m.boxes.boxesCount == 0; i++) boxes.WinFight();
            if (m.boxes.boxesCount == 0) throw new InvalidOperationException("The quick fights won no box.");
            BoxPopup.Show(boxes.root.Transform, m.boxes.boxes[0]);
            return Task.CompletedTask;
        });

    /// <summary>The crown hunt's popup over the boxes, part of the way to its prize after two quick-fight wins.</summary>
    public static readonly (string Name, Action Define) CrownHunt = PopupScene.Entry("CrownHuntPopup",
        _ => BoxesShowcase.Build(),
        (_, boxes) =>
        {
            boxes.WinFight();
            boxes.WinFight();
            CrownHuntPopup.Show(boxes.root.Transform);
            return Task.CompletedTask;
        });

    private static (string Name, Action Define) ShopOn(string name, ShopCategory category) => PopupScene.Entry(name,
        m =>
        {
            // The progress grants the initial resources as it starts; the balances are set after that.
            _ = m.progress;
            ShopShowcase.Seed(m, soft: 1000, hard: 40);
            _ = ShopController.ShowShop(null, category);
        },
        _ => Task.CompletedTask);
}
