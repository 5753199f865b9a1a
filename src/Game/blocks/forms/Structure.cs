using System.Text.Json.Serialization;
using Engine.Objects;
using Engine.Serialization;
using Gameplay.Blueprints;

namespace DynamicBlocks.Structures;

/// <summary>
/// A grid that a structure's condition lays over the form's cells. The exclusion flag is an
/// authoring aid: which member of a condition a grid is decides how it is tested.
/// </summary>
public class StructureMandatoryBoundaries : BlueprintGrid
{
    [SerializeField] private bool m_exclude;

    public StructureMandatoryBoundaries() { }

    public StructureMandatoryBoundaries(int width, int height, bool exclude, bool fill = false) : base("", width, height, fill) =>
        m_exclude = exclude;

    public bool isOutside => !m_exclude;
}

/// <summary>
/// An optional group of extra parts of a block form, with the cells it takes, the health it costs
/// from the block's budget and the conditions under which it may be chosen.
/// </summary>
public class Structure : TemplateObject, IJsonOnDeserialized
{
    /// <summary>When a structure may be chosen: the form's cells miss every cell of <see cref="outside"/> and cover every cell of <see cref="inside"/>.</summary>
    public struct Condition
    {
        public StructureMandatoryBoundaries outside;
        public StructureMandatoryBoundaries inside;

        public Condition(StructureMandatoryBoundaries outside, StructureMandatoryBoundaries inside)
        {
            this.outside = outside;
            this.inside = inside;
        }
    }

    [SerializeField] private BlueprintGrid m_grid = new();
    [SerializeField] private BlueprintPart[] m_parts = [];
    [SerializeField] private Condition[] m_conditions = [];
    [SerializeField] private int m_health;

    public Structure() { }

    public Structure(string name, BlueprintGrid grid, BlueprintPart[] parts, Condition[] conditions, int health)
    {
        m_name = name;
        m_grid = grid;
        m_parts = parts;
        m_conditions = conditions;
        m_health = health;
        BindElements();
    }

    void IJsonOnDeserialized.OnDeserialized()
    {
        m_grid ??= new BlueprintGrid();
        m_parts ??= [];
        m_conditions ??= [];
        BindElements();
    }

    private void BindElements()
    {
        m_grid.SetParent(this);
        foreach (var part in m_parts) part.SetParent(this);
        foreach (var condition in m_conditions)
        {
            condition.outside?.SetParent(this);
            condition.inside?.SetParent(this);
        }
    }

    public BlueprintGrid grid => m_grid;
    public IReadOnlyList<BlueprintPart> parts => m_parts;
    public IEnumerable<Condition> conditions => m_conditions;
    public int health => m_health;

    /// <summary>Where the structure's grid cell (0, 0) lies in form cells.</summary>
    public Vector2Int originOffset
    {
        get
        {
            var p = position;
            return new Vector2Int((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y));
        }
    }

    /// <summary>Whether the structure's grid takes the given form cell.</summary>
    public bool Covers(Vector2Int formCell) => m_grid.GetFlag(formCell - originOffset);

    public override string ToString() => $"Structure '{m_name}'";
}
