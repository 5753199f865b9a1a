using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using Currencies;
using Rewards;

namespace NewWorkshop.Components;

/// <summary>The currency effects of a sale: one per currency the price pays, the rune first, then coins, then hammers.</summary>
public sealed class SellFx : Component
{
    [SerializeField] internal string? m_hardFxTemplate;
    [SerializeField] internal string? m_softFxTemplate;
    [SerializeField] internal string? m_xpFxTemplate;

    public string? hardFxTemplate { get => m_hardFxTemplate; set => m_hardFxTemplate = value; }
    public string? softFxTemplate { get => m_softFxTemplate; set => m_softFxTemplate = value; }
    public string? xpFxTemplate { get => m_xpFxTemplate; set => m_xpFxTemplate = value; }

    public void Run(Price price)
    {
        Play(price, Currency.Hard, m_hardFxTemplate);
        Play(price, Currency.Soft, m_softFxTemplate);
        Play(price, Currency.Xp, m_xpFxTemplate);
    }

    private void Play(Price price, Currency currency, string? template)
    {
        if (!price.HasCurrency(currency) || string.IsNullOrEmpty(template)) return;
        var copy = Templates.Instantiate(template, Transform);
        copy.Transform.LocalPosition = Vector2.Zero;
        if (copy.GetComponent<FlyingIconsEffect>() is { } effect) effect.destroyOnStop = true;
    }

    protected override bool WantsLoop => false;
}

/// <summary>
/// A burst of small icons rising from its point and fading, the flat stand-in for a particle effect
/// on the canvas; when the burst is over it stops and, when asked, destroys its object.
/// </summary>
public sealed class FlyingIconsEffect : Component
{
    private readonly List<(RectTransform icon, Vector2 velocity)> m_icons = new();
    private float m_time;

    public float duration { get; set; } = 0.9f;
    public bool destroyOnStop { get; set; }
    public bool isStopped { get; private set; }

    /// <summary>Adds one icon flying off with the velocity, in canvas units a second.</summary>
    public void AddIcon(RectTransform icon, Vector2 velocity) => m_icons.Add((icon, velocity));

    protected override void Update()
    {
        if (isStopped) return;
        float dt = Time.UnscaledDeltaTime;
        m_time += dt;
        float alpha = 1 - Math.Clamp(m_time / duration, 0, 1);
        foreach (var (icon, velocity) in m_icons)
        {
            if (icon.IsDestroyed) continue;
            icon.AnchoredPosition += velocity * dt;
            if (icon.GameObject.GetComponent<Image>() is { } image) image.Color = image.Color.WithAlpha(alpha);
        }
        if (m_time < duration) return;
        isStopped = true;
        if (destroyOnStop) GameObject.Destroy(GameObject);
    }
}
