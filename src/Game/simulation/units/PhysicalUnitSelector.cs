using Engine.Objects;
using Engine.Physics;
using Engine.Serialization;
using Gameplay.Blueprints;
using Containers;

namespace Gameplay.Simulation;

/// <summary>
/// Which entity template a unit type is made from. The kings, gadgets and weapons systems each hold
/// one; a later row for the same type replaces an earlier one.
/// </summary>
public sealed class PhysicalUnitSelector
{
    public sealed class Templates
    {
        public UnitType unitType = UnitType.None;
        /// <summary>The name of a unit template (see <see cref="UnitTemplates"/>).</summary>
        public string template = "";
    }

    [SerializeField] private Templates[] m_templates = [];
    private ArrayByEnum<string?, UnitType>? m_templatesCache;

    public PhysicalUnitSelector() { }

    public PhysicalUnitSelector(params Templates[] templates) => m_templates = templates;

    /// <summary>The template of the blueprint's unit type; none for a type without a row.</summary>
    public string? GetTemplate(IBlueprintUnit? blueprint)
    {
        if (blueprint == null) return null;
        if (m_templatesCache == null)
        {
            var cache = new ArrayByEnum<string?, UnitType>();
            foreach (var row in m_templates)
                if (row != null && !string.IsNullOrEmpty(row.template)) cache[row.unitType] = row.template;
            m_templatesCache = cache;
        }
        return m_templatesCache[blueprint.unitType];
    }

    /// <summary>The template when it makes a unit of class <typeparamref name="TUnit"/>; none otherwise.</summary>
    public string? GetTemplate<TUnit>(IBlueprintUnit? blueprint) where TUnit : PhysicalUnit
    {
        var template = GetTemplate(blueprint);
        return template != null && UnitTemplates.Makes<TUnit>(template) ? template : null;
    }
}

/// <summary>
/// The unit templates, each registered with the class of the unit it makes, so that a system can
/// refuse a template of another class before it builds anything.
/// </summary>
public static class UnitTemplates
{
    private static readonly Dictionary<string, Type> s_unitTypes = new(StringComparer.Ordinal);

    public static void Register<TUnit>(string name, Func<Transform?, GameObject> build) where TUnit : PhysicalUnit
    {
        Engine.Objects.Templates.Register(name, build);
        s_unitTypes[name] = typeof(TUnit);
    }

    public static bool Makes<TUnit>(string name) where TUnit : PhysicalUnit =>
        s_unitTypes.TryGetValue(name, out var type) && typeof(TUnit).IsAssignableFrom(type);

    /// <summary>
    /// A body with a box whose bottom edge lies on the object's origin: a unit is placed at the point it
    /// stands on (blocks place theirs on the floor under the unit's cell).
    /// </summary>
    public static (Rigidbody2D body, BoxCollider2D collider) AddStandingBody(GameObject go, System.Numerics.Vector2 size, float density)
    {
        var body = go.AddComponent<Rigidbody2D>();
        var collider = go.AddComponent<BoxCollider2D>();
        collider.Size = size;
        collider.Offset = new System.Numerics.Vector2(0f, size.Y * 0.5f);
        collider.Density = density;
        return (body, collider);
    }
}
