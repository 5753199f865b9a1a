using Boxes.UI;
using Game.App.Managers;
using Game.App.Scenes;
using Game.Scenes;
using Missions.UI;
using Offers;

namespace Currencies.UI;

/// <summary>The economy's popups that no other scene opens by itself: lives, the lives offer, a box and the crown hunt.</summary>
public static class EconomyPopupScenes
{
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
}
