using Engine.Platform;

namespace Gameplay.Blueprints;

/// <summary>The kinds of castle units, stored and compared as their integer values.</summary>
public enum UnitType
{
    None = -1,
    King = 0,
    Shield = 1,
    Cannon = 2,
    Mortar = 3,
    Laser = 4,
    Trumpeter = 5,
    Telecinetic = 6,
    GhostCannon = 7,
}

public enum UnitGroup
{
    None = -1,
    King = 0,
    Weapon = 1,
    Gadget = 2,
}

/// <summary>A castle unit as a blueprint element.</summary>
public interface IBlueprintUnit : IBlueprint
{
    UnitType unitType { get; }
}

public interface IBlueprintWeapon : IBlueprintUnit
{
    /// <summary>Base damage per shot, before the battle's damage ratios.</summary>
    float damage { get; }
}

/// <summary>
/// The fixed grouping of unit types. The membership order of a group is the order in which its units
/// are listed everywhere, and it differs from the value order.
/// </summary>
public static class UnitTypeExtensions
{
    private static bool s_prepared;
    private static List<UnitType> s_units = new();
    private static List<UnitGroup> s_groups = new();
    private static UnitGroup[] s_groupOfType = [];
    private static int s_unitCount;

    /// <summary>The number of slots of a per-unit-type table.</summary>
    public static int unitCount
    {
        get
        {
            Prepare();
            return s_unitCount;
        }
    }

    /// <summary>The group of a unit type; None has no group and is a caller error.</summary>
    public static UnitGroup GetGroup(this UnitType unitType)
    {
        Prepare();
        return s_groupOfType[(int)unitType];
    }

    /// <summary>Every unit type but None, in value order. Shared: callers only read it.</summary>
    public static List<UnitType> GetUnits()
    {
        Prepare();
        return s_units;
    }

    /// <summary>The members of a group in their listing order; nothing for None or an unknown group.</summary>
    public static IEnumerable<UnitType> GetUnits(UnitGroup unitGroup)
    {
        switch (unitGroup)
        {
            case UnitGroup.King:
                yield return UnitType.King;
                break;
            case UnitGroup.Weapon:
                yield return UnitType.Cannon;
                yield return UnitType.Mortar;
                yield return UnitType.Laser;
                yield return UnitType.GhostCannon;
                break;
            case UnitGroup.Gadget:
                yield return UnitType.Shield;
                yield return UnitType.Trumpeter;
                yield return UnitType.Telecinetic;
                break;
        }
    }

    /// <summary>Every group, None included and last. Shared: callers only read it.</summary>
    public static List<UnitGroup> GetGroups()
    {
        Prepare();
        return s_groups;
    }

    /// <summary>A unit type by name, without regard to case (a number naming a unit type also parses); anything else is None.</summary>
    public static UnitType ParseTypeString(string? text)
    {
        if (text != null && Enum.TryParse<UnitType>(text, ignoreCase: true, out var type) && type != UnitType.None && Enum.IsDefined(type))
            return type;
        Log.Warning($"Invalid string unitType '{text}'");
        return UnitType.None;
    }

    /// <summary>A unit group by name, without regard to case; anything else is None.</summary>
    public static UnitGroup ParseGroupString(string? text)
    {
        if (text != null && Enum.TryParse<UnitGroup>(text, ignoreCase: true, out var group) && group != UnitGroup.None && Enum.IsDefined(group))
            return group;
        Log.Warning($"Invalid string unitGroup '{text}'");
        return UnitGroup.None;
    }

    private static void Prepare()
    {
        if (s_prepared) return;
        s_prepared = true;
        s_units = Enum.GetValues<UnitType>().Where(t => t != UnitType.None).OrderBy(t => (int)t).ToList();
        // Read as unsigned numbers, so None (-1) sorts last.
        s_groups = Enum.GetValues<UnitGroup>().OrderBy(g => unchecked((uint)g)).ToList();
        int count = -1;
        foreach (var unit in s_units) count = Math.Max(count, (int)unit);
        s_unitCount = count + 1;
        s_groupOfType = new UnitGroup[s_unitCount];
        foreach (var group in s_groups)
            foreach (var member in GetUnits(group))
                s_groupOfType[(int)member] = group;
    }
}
