using System.Numerics;
using Analytics;
using Engine.Animation;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using Game.App.Config;
using VModules.GameConfiguration;

namespace Rewards;

/// <summary>The look of a reward container (a box or chest), named by id in the configuration.</summary>
public class VisualRewardContainer : IIdentifiable
{
    [SerializeField] private string m_id = "";
    [SerializeField] private float m_relativeScale = 1f;
    [SerializeField] private StoreItemAnalyticGroup m_analyticGroup = StoreItemAnalyticGroup.Unknown;
    [SerializeField] private string m_thumbnail = "";
    [SerializeField] private string m_openPicture = "";
    [SerializeField] private bool m_hasShadow = true;

    public string id => m_id;
    public float relativeScale => m_relativeScale;
    public StoreItemAnalyticGroup analyticGroup => m_analyticGroup;
    /// <summary>The sprite name of the container's picture, closed.</summary>
    public string thumbnail => m_thumbnail;
    /// <summary>The sprite name of the container opened; empty for one that looks the same open.</summary>
    public string openPicture => m_openPicture;
    /// <summary>The sprite name that shows <paramref name="container"/> closed: its thumbnail, or the plain chest for none or one that names no picture.</summary>
    public static string ClosedPicture(VisualRewardContainer? container) => container?.thumbnail is { Length: > 0 } t ? t : "Chest";

    /// <summary>Whether the container's template stands on a shadow.</summary>
    public bool hasShadow => m_hasShadow;

    /// <summary>
    /// A new object of the container under the parent, filling it: the picture standing on the
    /// parent's foot, scaled by the container's relative scale, on its shadow.
    /// </summary>
    public VisualRewardContainerView Instantiate(Transform? parent) => VisualRewardContainerView.Build(this, parent);
}

public sealed class VisualRewardContainers : IdentifiableObjectsStorage<VisualRewardContainer>
{
}

/// <summary>A container made from its look: the picture, closed or open, and the shadow it stands on.</summary>
public sealed class VisualRewardContainerView : Component
{
    public const string ShadowSprite = "ContainerShadow";

    [SerializeField] internal RectTransform? m_rectTransform;
    [SerializeField] internal GameObject? m_shadow;
    [SerializeField] internal AspectRatioFitter? m_fitter;
    [SerializeField] internal Image? m_picture;
    private VisualRewardContainer? m_container;
    private bool m_opened;

    static VisualRewardContainerView() =>
        AnimatableProperties.RegisterBool<VisualRewardContainerView>("Opened", v => v.opened, (v, value) => v.opened = value);

    public RectTransform rectTransform => m_rectTransform ??= GameObject.RectTransform();
    public AspectRatioFitter? fitter => m_fitter;
    public Image? picture => m_picture;
    public VisualRewardContainer? container => m_container;
    public string id => m_container?.id ?? "";
    public float relativeScale => m_container?.relativeScale ?? 1f;
    public StoreItemAnalyticGroup analyticGroup => m_container?.analyticGroup ?? default;
    public string thumbnail => m_container?.thumbnail ?? "";

    /// <summary>True when the shadow exists and is active; writing it shows or hides a shadow that exists.</summary>
    public bool hasShadow
    {
        get => m_shadow != null && m_shadow.ActiveSelf;
        set => m_shadow?.SetActive(value);
    }

    /// <summary>Whether the open picture shows; a container without one keeps its closed picture. Clips key it as "Opened".</summary>
    public bool opened
    {
        get => m_opened;
        set
        {
            m_opened = value;
            if (m_picture == null || m_container == null) return;
            var name = value && m_container.openPicture.Length > 0 ? m_container.openPicture : VisualRewardContainer.ClosedPicture(m_container);
            m_picture.Sprite = SpriteLibrary.Get(name);
        }
    }

    internal static VisualRewardContainerView Build(VisualRewardContainer container, Transform? parent)
    {
        var rect = UIObjects.Create("VisualRewardContainer " + container.id, parent);
        rect.Stretch();
        var view = rect.GameObject.AddComponent<VisualRewardContainerView>();
        view.m_container = container;
        view.m_rectTransform = rect;
        view.m_fitter = rect.GameObject.AddComponent<AspectRatioFitter>();
        view.m_fitter.AspectRatio = 1;

        if (container.hasShadow)
        {
            var shadow = UIObjects.Create("Shadow", rect.Transform);
            // The shadow lies under the picture's foot, as wide as the scaled box.
            float width = Math.Min(1f, 0.9f * container.relativeScale);
            shadow.Set(new Vector2(0.5f - width / 2, 0), new Vector2(0.5f + width / 2, 0.2f), new Vector2(0.5f, 0.5f), new Vector2(0, -6), Vector2.Zero);
            var image = shadow.GameObject.AddComponent<Image>();
            image.Sprite = SpriteLibrary.Get(ShadowSprite);
            image.RaycastTarget = false;
            view.m_shadow = shadow.GameObject;
        }

        var picture = UIObjects.Create("Picture", rect.Transform);
        picture.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0f), Vector2.Zero, Vector2.Zero);
        picture.Transform.LocalScale = Vector2.One * container.relativeScale;
        view.m_picture = picture.GameObject.AddComponent<Image>();
        view.m_picture.PreserveAspect = true;
        view.m_picture.RaycastTarget = false;
        view.opened = false;
        return view;
    }
}
