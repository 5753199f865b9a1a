using Boxes.UI;
using Game.App.Managers;
using Game.App.Scenes;
using Game.Scenes;
using Missions.UI;
using Offers;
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

    private const string OutOfLivesOfferId = "OutOfLives";

    /// <summary>The lives-lack popup over the map, as a press on a castle in reach brings it once the last life is spent.</summary>
    public static readonly (string Name, Action Define) LivesLack = PopupScene.Entry("LivesLackPopup",
        m => { m.lives.RemoveLives(); ScenesManager.OpenMap(); },
        m => m.lives.TryShopLivesLackPopup());

    /// <summary>The out-of-lives offer's popup over the map: infinite lives for a while, its countdown and its price.</summary>
    public static readonly (string Name, Action Define) OutOfLivesOffer = PopupScene.Entry("OutOfLivesOfferPopup",
        m => { m.lives.RemoveLives(); ScenesManager.OpenMap(); },
        m =>
        {
            m.offers.TryActivateOffers();
            var offer = m.offers.storage.GetOffer(OutOfLivesOfferId)
                ?? throw new InvalidOperationException($"The configuration has no offer '{OutOfLivesOfferId}'.");
            return m.offers.ShowOfferPopup(offer, OfferPlacement.Map, isForced: true, fromShop: false);
        });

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
