using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;

namespace VModules.UIGoodies;

/// <summary>
/// Draws its rectangle s times larger while it still covers its parent exactly: it is laid out at
/// 1/s of the parent and scaled by s, so everything inside grows with it.
/// </summary>
public sealed class RectScaler : Component
{
    [SerializeField] private float m_scale = 1;
    private RectTransform? m_rectTransform;

    public float scale
    {
        get => m_scale;
        set
        {
            if (m_scale == value) return;
            m_scale = value;
            ApplyChanges();
        }
    }

    private RectTransform Rect => m_rectTransform ??= GameObject.RectTransform();

    public void ApplyChanges() => Fill(Rect, m_scale);

    /// <summary>Lays a rectangle over 1/s of its parent and scales it by s.</summary>
    public static void Fill(RectTransform rect, float s)
    {
        float h = 0.5f / s;
        rect.AnchorMin = new Vector2(0.5f - h, 0.5f - h);
        rect.AnchorMax = new Vector2(0.5f + h, 0.5f + h);
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        rect.Transform.LocalScale = new Vector2(s, s);
    }

    protected override bool WantsLoop => false;
}
