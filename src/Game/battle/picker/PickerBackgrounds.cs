using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using UIComponents;

namespace Game.Battle.Picker;

/// <summary>The picker's two backdrops: the island shore of map battles and the dusk arena of quick fights with its sparkles.</summary>
internal static class PickerBackgrounds
{
    /// <summary>The island the map battle happens on, rising under the buttons.</summary>
    public static GameObject Map(RectTransform root)
    {
        var background = UIObjects.Create("MapBackground", root.Transform);
        background.Stretch();
        background.Transform.SetSiblingIndex(1);
        var island = ScreenKit.Box("Island", background.Transform, Color.White);
        island.Sprite = SpriteLibrary.Get("Island");
        island.PreserveAspect = true;
        island.RaycastTarget = false;
        island.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, -40), new Vector2(700, 350));
        background.GameObject.SetActive(false);
        return background.GameObject;
    }

    /// <summary>The quick fights' dusk sky with the sparkles that drift over it.</summary>
    public static GameObject QuickFight(RectTransform root)
    {
        var sky = ScreenKit.Box("QuickFightBackground", root.Transform, Color.White);
        sky.RectTransform.Stretch();
        sky.RaycastTarget = false;
        sky.Transform.SetSiblingIndex(1);
        var gradient = sky.GameObject.AddComponent<GradientEffect>();
        gradient.From = ScreenKit.Hex(0x2A5BB0);
        gradient.To = ScreenKit.Hex(0x6B3AA6);
        var fx = UIObjects.Create("QuickFightBackgroundFx", sky.Transform);
        fx.Stretch();
        fx.GameObject.AddComponent<DriftingSparkles>();
        sky.GameObject.SetActive(false);
        return sky.GameObject;
    }
}

/// <summary>Small stars that rise slowly over the backdrop and twinkle, each on its own lane and pace.</summary>
internal sealed class DriftingSparkles : Component
{
    private const int Count = 14;
    private const float RiseSpeed = 0.035f; // screen heights per second
    private readonly List<(Image image, float x, float phase, float pace)> m_sparkles = new();
    private float m_time;

    protected override void Awake()
    {
        var random = new Random(37);
        for (int i = 0; i < Count; i++)
        {
            var image = ScreenKit.Box("Sparkle" + i, Transform, ScreenKit.Cream);
            image.Sprite = SpriteLibrary.Get("Star");
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            float size = 14 + 18 * random.NextSingle();
            image.RectTransform.SizeDelta = new Vector2(size, size);
            m_sparkles.Add((image, (i + 0.2f + 0.6f * random.NextSingle()) / Count, random.NextSingle(), 0.6f + 0.8f * random.NextSingle()));
        }
        Place();
    }

    protected override void Update()
    {
        m_time += Engine.Loop.Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        foreach (var (image, x, phase, pace) in m_sparkles)
        {
            float y = (phase + m_time * RiseSpeed * pace) % 1f;
            var anchor = new Vector2(x, y);
            image.RectTransform.AnchorMin = image.RectTransform.AnchorMax = anchor;
            image.RectTransform.AnchoredPosition = Vector2.Zero;
            var colour = image.Color;
            colour.a = 0.25f + 0.35f * (0.5f + 0.5f * MathF.Sin((m_time * pace + phase) * MathF.Tau));
            image.Color = colour;
        }
    }
}
