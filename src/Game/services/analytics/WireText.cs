using System.Collections.Concurrent;
using System.Reflection;

namespace Analytics;

/// <summary>The text the tracker sends for an enumeration member.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class WireTextAttribute(string text) : Attribute
{
    public string text { get; } = text;
}

/// <summary>The text sent for a value that is not a member (or a member without a text of its own).</summary>
[AttributeUsage(AttributeTargets.Enum)]
public sealed class WireTextFallbackAttribute(string text) : Attribute
{
    public string text { get; } = text;
}

public static class WireTexts
{
    private static readonly ConcurrentDictionary<Type, (Dictionary<long, string> texts, string? fallback)> s_tables = new();

    /// <summary>
    /// The text sent for the value; none when the value adds no parameter (a member written without
    /// a text, or an unknown value of an enumeration without a fallback).
    /// </summary>
    public static string? ToWireText<T>(this T value) where T : struct, Enum => Of(value);

    /// <inheritdoc cref="ToWireText{T}(T)"/>
    public static string? Of(Enum value)
    {
        var type = value.GetType();
        var (texts, fallback) = s_tables.GetOrAdd(type, Build);
        if (texts.TryGetValue(Convert.ToInt64(value), out var text)) return text;
        return Enum.IsDefined(type, value) ? null : fallback;
    }

    private static (Dictionary<long, string>, string?) Build(Type type)
    {
        var texts = new Dictionary<long, string>();
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Static))
            if (field.GetCustomAttribute<WireTextAttribute>() is { } attribute)
                texts[Convert.ToInt64(field.GetValue(null))] = attribute.text;
        return (texts, type.GetCustomAttribute<WireTextFallbackAttribute>()?.text);
    }

    /// <summary>A unit type as its member name in lower case.</summary>
    public static string ToWireText(this Gameplay.Blueprints.UnitType unitType) => unitType.ToString().ToLowerInvariant();

    /// <summary>A game mode: "map", "quick_fights", and "unknown" for anything else.</summary>
    public static string ToWireText(this Game.Battle.GameMode mode) => mode switch
    {
        Game.Battle.GameMode.Map => "map",
        Game.Battle.GameMode.QuickFight => "quick_fights",
        _ => "unknown",
    };
}
