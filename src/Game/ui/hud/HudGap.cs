using Engine.Animation;
using Engine.Objects;
using Engine.UI;

namespace Hud;

/// <summary>A gap of a layout row whose width a clip animates (the "Width" property), for the HUD's spacings and outer gaps.</summary>
public sealed class HudGap : Component
{
    private static bool s_registered;
    private float m_width;

    /// <summary>Makes "Width" animatable on gaps; safe to call more than once.</summary>
    public static void RegisterAnimatable()
    {
        if (s_registered) return;
        s_registered = true;
        AnimatableProperties.RegisterFloat<HudGap>("Width", g => g.width, (g, v) => g.width = v);
    }

    public float width
    {
        get => m_width;
        set
        {
            m_width = value;
            var element = GameObject.GetComponent<LayoutElement>() ?? GameObject.AddComponent<LayoutElement>();
            element.PreferredWidth = value;
            element.MinWidth = value;
        }
    }
}
