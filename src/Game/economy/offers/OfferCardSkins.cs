using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using Game.App.Managers;

namespace Offers;

/// <summary>
/// A bundle offer's button: the block itself when the bundle is exactly one block, otherwise the
/// picture of the bundle.
/// </summary>
public sealed class OfferButtonBundleSkin : OfferSkin
{
    [SerializeField] internal GameplayToUi.GameplayToUiBlock? m_block;
    [SerializeField] internal GameObject? m_bundleImage;

    /// <summary>Whether the button shows the single block rather than the bundle's picture.</summary>
    public bool showsBlock { get; private set; }

    public override void Init(LazyManagers managers, Offer offer)
    {
        var template = offer.rewardTemplate;
        var blocks = template?.staticReward.blocks;
        var block = template == null || template.hasSeveralValues || blocks is not { Count: 1 } || blocks[0] is not { } stored
            ? null : managers.blocks.cache.GetDynamic(stored);
        showsBlock = block != null;
        m_block?.GameObject.SetActive(showsBlock);
        m_bundleImage?.SetActive(!showsBlock);
        if (showsBlock) m_block?.SetBlock(block);
        else if (m_bundleImage?.GetComponent<Image>() is { } image) image.Sprite = SpriteLibrary.Get(OfferTemplates.PictureOf(managers, offer));
    }
}

/// <summary>A bundle offer's card: its picture is part of the card itself.</summary>
public sealed class ShopOfferBundleSkin : OfferSkin
{
    public override void Init(LazyManagers managers, Offer offer)
    {
    }
}

/// <summary>A castle offer's card: the castle drawn, its kings, blocks, damage and durability.</summary>
public sealed class ShopOfferCastleSkin : OfferSkin
{
    [SerializeField] internal TextLabel? m_kingsValue;
    [SerializeField] internal TextLabel? m_partsValue;
    [SerializeField] internal TextLabel? m_damageValue;
    [SerializeField] internal TextLabel? m_durabilityValue;
    [SerializeField] internal GameplayToUi.GameplayToUiCastle? m_castle;

    public override void Init(LazyManagers managers, Offer offer) =>
        ForceOfferCastleSkin.Show(managers, offer, (m_kingsValue, m_partsValue, m_damageValue, m_durabilityValue), m_castle,
            blocks => blocks.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

/// <summary>An infinite-lives offer's card: how long the lives last.</summary>
public sealed class ShopOfferInfiniteLivesSkin : OfferSkin
{
    [SerializeField] internal TextLabel? m_intiniteLivesTimer;

    public override void Init(LazyManagers managers, Offer offer) => ForceOfferInfiniteLivesSkin.Show(m_intiniteLivesTimer, offer);
}
