using System.Globalization;
using System.Numerics;
using Containers;
using Game.App.Config;
using Game.App.Managers;
using TextUtils;
using VLocalizationSystem;

namespace Gameplay.Blueprints;

/// <summary>
/// Formulas over any building (a block or a castle) shared by the castle model, the screens and the
/// battle. Numbers shown to the player must come out the same everywhere, so these are exact.
/// </summary>
public static class BuildingHelper
{
    public struct Info
    {
        public struct Parameters
        {
            public int damageUI;
            public int durabilityUI;
            public int powerConsumption;
            public int maxPower;
            public int manaConsumption;
            public int maxMana;
        }

        public Parameters parameters;
        public ArrayByEnum<int, UnitType> units;

        public readonly string ToStatsString() => GetStatsString(parameters.durabilityUI, parameters.damageUI, units?[UnitType.King] ?? 0);
    }

    /// <summary>The group of the first unit found, groups in the order King, Weapon, Gadget; None without units.</summary>
    public static UnitGroup GetBlockType(IBlueprintBuilding building)
    {
        foreach (var group in new[] { UnitGroup.King, UnitGroup.Weapon, UnitGroup.Gadget })
            foreach (var member in UnitTypeExtensions.GetUnits(group))
                if (building.GetUnitsCount(member) >= 1) return group;
        return UnitGroup.None;
    }

    public static Info GetInfo(IBlueprintBuilding building, ConfigData config)
    {
        var info = new Info { units = new ArrayByEnum<int, UnitType>() };
        foreach (var type in UnitTypeExtensions.GetUnits()) info.units[type] = building.GetUnitsCount(type);
        foreach (var consumer in building.energyСonsumers)
        {
            info.parameters.powerConsumption += Math.Max(consumer.powerConsumption, 0);
            info.parameters.maxPower += Math.Max(-consumer.powerConsumption, 0);
            info.parameters.manaConsumption += Math.Max(consumer.manaConsumption, 0);
            info.parameters.maxMana += Math.Max(-consumer.manaConsumption, 0);
        }
        info.parameters.damageUI = GetDamageUI(building, config);
        info.parameters.durabilityUI = GetDurabilityUI(building);
        return info;
    }

    /// <summary>The weapons' summed damage times the shown-damage ratio, rounded half to even.</summary>
    public static int GetDamageUI(IBlueprintBuilding building, ConfigData config)
    {
        float damage = 0f;
        foreach (var type in UnitTypeExtensions.GetUnits(UnitGroup.Weapon))
            foreach (var unit in building.GetUnits(type)!)
                damage += ((IBlueprintWeapon)unit.blueprint!).damage;
        return (int)MathF.Round(damage * config.Settings.visualDamageRatio, MidpointRounding.ToEven);
    }

    public static int GetDurabilityUI(IBlueprintBuilding building)
    {
        int sum = 0;
        foreach (var producer in building.durabilityProducers) sum += producer.durabilityUI;
        return sum;
    }

    public static float GetAvgDurability(IBlueprintBuilding building)
    {
        float sum = 0f;
        int count = 0;
        foreach (var producer in building.durabilityProducers)
        {
            sum += producer.durability;
            count++;
        }
        return count == 0 ? 0f : sum / count;
    }

    /// <summary>The lowest, highest and mean continuous tier of the tier producers; zeros without any.</summary>
    public static (int min, int max, float mean) CalculateCastlesTier(IBlueprintBuilding building)
    {
        int min = 0, max = 0, sum = 0, count = 0;
        foreach (var producer in building.tierProducers)
        {
            int tier = producer.tier.continuousTier;
            if (count == 0) min = max = tier;
            else
            {
                min = Math.Min(min, tier);
                max = Math.Max(max, tier);
            }
            sum += tier;
            count++;
        }
        return count == 0 ? (0, 0, 0f) : (min, max, (float)sum / count);
    }

    public static string GetStatsString(IBlueprintBuilding? building, ConfigData config) =>
        building == null ? "" : GetStatsString(GetDurabilityUI(building), GetDamageUI(building, config), building.GetUnitsCount(UnitType.King));

    /// <summary>Kings and damage when there are any, durability always and last.</summary>
    public static string GetStatsString(int durabilityUI, int damageUI, int kingsCount)
    {
        var text = new System.Text.StringBuilder();
        if (kingsCount != 0) text.Append(CultureInfo.InvariantCulture, $"<sprite name=King>{NumbersFormatter.ToKMB(kingsCount)}");
        if (damageUI != 0)
        {
            if (text.Length > 0) text.Append("  ");
            text.Append(CultureInfo.InvariantCulture, $"<sprite name=Damage>{NumbersFormatter.ToKMB(damageUI)}");
        }
        if (text.Length > 0) text.Append("  ");
        text.Append(CultureInfo.InvariantCulture, $"<sprite name=Shield>{NumbersFormatter.ToKMB(durabilityUI)}");
        return text.ToString();
    }

    /// <summary>The names of the unit types held, joined by '+', then the block word; a block without units has its own name.</summary>
    public static string GetBlockName(IBlueprintBuilding building, LazyManagers managers)
    {
        var configs = managers.configs;
        var info = GetInfo(building, configs.config);
        var names = new List<string>();
        foreach (var type in UnitTypeExtensions.GetUnits())
        {
            if (info.units[type] <= 0) continue;
            var record = configs.processedConfig?.units.GetValueOrDefault(type);
            names.Add(Localization.GetText(new LocalizationKey(record?.nameId ?? "")));
        }
        if (names.Count == 0) return Localization.GetText(LocalizationAlias.BLOCK_EMPTY);
        return string.Join('+', names) + " " + Localization.GetText(LocalizationAlias.BLOCK_NAME);
    }

    /// <summary>The middle of the occupied columns on the ground line, and their width.</summary>
    public static (Vector2 anchorPoint, float projectionWidth) GetAnchorPoint(IBlueprintGrid grid) =>
        GetAnchorPoint(grid.width, grid.height, grid.GetFlag);

    public static (Vector2 anchorPoint, float projectionWidth) GetAnchorPoint(int width, int height, Func<int, int, bool> hasCell)
    {
        var (start, length) = GetFullRange(width, height, hasCell);
        return (new Vector2(start + length * 0.5f, 0f), length);
    }

    public static (int start, int length) GetFullRange(IBlueprintGrid grid) => GetFullRange(grid.width, grid.height, grid.GetFlag);

    /// <summary>The first column holding a cell and the number of columns up to the last; (width / 2, 0) for none.</summary>
    public static (int start, int length) GetFullRange(int width, int height, Func<int, int, bool> hasCell)
    {
        int min = 0, max = 0;
        bool any = false;
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
            {
                if (!hasCell(x, y)) continue;
                if (!any) { min = max = x; any = true; }
                else { min = Math.Min(min, x); max = Math.Max(max, x); }
            }
        return any ? (min, max - min + 1) : (width / 2, 0);
    }

    public static (int start, int length) GetBottomRange(IBlueprintGrid grid) => GetBottomRange(grid.width, grid.height, grid.GetFlag);

    /// <summary>As <see cref="GetFullRange(int, int, Func{int, int, bool})"/>, over row 0 only.</summary>
    public static (int start, int length) GetBottomRange(int width, int height, Func<int, int, bool> hasCell)
    {
        int min = 0, max = 0;
        bool any = false;
        for (int x = 0; x < width; x++)
        {
            if (!hasCell(x, 0)) continue;
            if (!any) { min = max = x; any = true; }
            else { min = Math.Min(min, x); max = Math.Max(max, x); }
        }
        return any ? (min, max - min + 1) : (width / 2, 0);
    }

    /// <summary>The number of rows up to the highest that holds a cell; 0 for none.</summary>
    public static int GetMaxHeight(int width, int height, Func<int, int, bool> hasCell)
    {
        for (int y = height - 1; y >= 0; y--)
            for (int x = 0; x < width; x++)
                if (hasCell(x, y)) return y + 1;
        return 0;
    }

    /// <summary>Each authored element seen through the interface, where its object stands at enumeration time.</summary>
    /// <exception cref="InvalidCastException">An element does not implement the interface.</exception>
    public static IEnumerable<Placed<T>> GetPlaced<T>(IEnumerable<TemplateObject> components, int blockId) where T : class
    {
        foreach (var component in components)
            yield return new Placed<T>((T)(object)component, component.localToWorldMatrix, blockId);
    }

    public static IEnumerable<Placed<T>> ChangeBlockId<T>(IEnumerable<Placed<T>> placed, int blockId) where T : class
    {
        foreach (var p in placed) yield return new Placed<T>(p.blueprint, p.matrix, blockId);
    }

    public static IEnumerable<T?> GetUnplaced<T>(IEnumerable<Placed<T>> placed) where T : class
    {
        foreach (var p in placed) yield return p.blueprint;
    }

    /// <summary>Snaps each unit's object to the centre of its cell (an authoring aid of block templates).</summary>
    public static void CenterUnits(IEnumerable<TemplateObject> units)
    {
        foreach (var unit in units)
        {
            var p = unit.position;
            unit.position = new Vector2(MathF.Floor(p.X) + 0.5f, MathF.Floor(p.Y) + 0.5f);
        }
    }
}
