using System.Globalization;
using System.Numerics;
using DynamicBlocks.Blocks;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using Gameplay.Blueprints;

namespace NewWorkshop.Components;

/// <summary>One small numbered flag: a value on a coloured background in a coloured border.</summary>
public sealed class FlagParameter : Component
{
    [SerializeField] internal TextLabel? m_valueText;
    [SerializeField] internal Image? m_borderImage;
    [SerializeField] internal Image? m_backgroundImage;

    public TextLabel? valueText { get => m_valueText; set => m_valueText = value; }
    public Image? borderImage { get => m_borderImage; set => m_borderImage = value; }
    public Image? backgroundImage { get => m_backgroundImage; set => m_backgroundImage = value; }

    public void Init(int value, Color borderColor, Color backgroundColor)
    {
        if (m_borderImage != null) m_borderImage.Color = borderColor;
        if (m_backgroundImage != null) m_backgroundImage.Color = backgroundColor;
        if (m_valueText != null) m_valueText.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    protected override bool WantsLoop => false;
}

/// <summary>
/// The row of flags of a block: its kings, then the power and the mana it consumes, each only when
/// above zero. The row takes exactly the room of the flags it shows, so a block without any leaves
/// no gap in the layout around it.
/// </summary>
public sealed class FlagParameters : Component
{
    public struct Style
    {
        public Color borderColor;
        public Color backgroundColor;
    }

    [SerializeField] internal LayoutElement? m_layoutElement;
    [SerializeField] internal FlagParameter[] m_parameters = [];
    [SerializeField] internal Style m_kingStyle = new() { borderColor = Color.White, backgroundColor = Color.White };
    [SerializeField] internal Style m_energyStyle = new() { borderColor = Color.White, backgroundColor = Color.White };
    [SerializeField] internal Style m_manaStyle = new() { borderColor = Color.White, backgroundColor = Color.White };

    public LayoutElement? layoutElement { get => m_layoutElement; set => m_layoutElement = value; }
    public FlagParameter[] parameters { get => m_parameters; set => m_parameters = value ?? []; }
    public Style kingStyle { get => m_kingStyle; set => m_kingStyle = value; }
    public Style energyStyle { get => m_energyStyle; set => m_energyStyle = value; }
    public Style manaStyle { get => m_manaStyle; set => m_manaStyle = value; }

    public void Init(DynamicBlock block) =>
        Init(block.GetUnitsCount(UnitType.King), block.currentParameters.powerConsumption, block.currentParameters.manaConsumption);

    public void Init(int kings, int power, int mana)
    {
        foreach (var flag in m_parameters) flag?.GameObject.SetActive(false);
        int next = 0;
        Show(kings, m_kingStyle, ref next);
        Show(power, m_energyStyle, ref next);
        Show(mana, m_manaStyle, ref next);

        var size = UnionSize(m_parameters.Take(next).Where(f => f != null).Select(f => f.GameObject.RectTransform()));
        var rect = GameObject.RectTransform();
        rect.SizeDelta = size;
        if (m_layoutElement != null)
        {
            m_layoutElement.PreferredWidth = m_layoutElement.MinWidth = size.X;
            m_layoutElement.PreferredHeight = m_layoutElement.MinHeight = size.Y;
        }
    }

    private void Show(int value, Style style, ref int next)
    {
        if (value <= 0 || next >= m_parameters.Length) return;
        var flag = m_parameters[next++];
        if (flag == null) return;
        flag.GameObject.SetActive(true);
        flag.Init(value, style.borderColor, style.backgroundColor);
    }

    /// <summary>The size of the union of the rectangles, each at its lower-left offset with its own size; zero for none.</summary>
    public static Vector2 UnionSize(IEnumerable<RectTransform> rects)
    {
        bool any = false;
        Vector2 min = default, max = default;
        foreach (var rect in rects)
        {
            var low = rect.OffsetMin;
            var high = low + rect.Rect.Size;
            min = any ? Vector2.Min(min, low) : low;
            max = any ? Vector2.Max(max, high) : high;
            any = true;
        }
        return any ? max - min : Vector2.Zero;
    }

    protected override bool WantsLoop => false;
}

/// <summary>The marks of a block that gives power or mana instead of taking it.</summary>
public sealed class ProductionPlate : Component
{
    [SerializeField] internal GameObject? m_mana;
    [SerializeField] internal GameObject? m_power;

    public GameObject? mana { get => m_mana; set => m_mana = value; }
    public GameObject? power { get => m_power; set => m_power = value; }

    public void SetValues(DynamicBlock block) => SetValues(block.currentParameters.powerConsumption, block.currentParameters.manaConsumption);

    public void SetValues(int powerConsumption, int manaConsumption)
    {
        m_mana?.SetActive(manaConsumption < 0);
        m_power?.SetActive(powerConsumption < 0);
    }

    protected override bool WantsLoop => false;
}
