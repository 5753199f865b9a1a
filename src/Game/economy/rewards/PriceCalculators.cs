using Game.App.Config;
using Game.App.Managers;
using VModules.GameConfiguration.SpecialTypes;

namespace Rewards;

/// <summary>Prices the skip of a timer by the time left: the first step whose duration covers it, else the last.</summary>
public sealed class DurationsPriceCalculator
{
    public readonly record struct PriceChangePoint(Price price, float durationInSeconds);

    private readonly PriceChangePoint[] m_points;

    /// <summary>One step per pair of the two lists, in their order; the longer list's extra entries are unused.</summary>
    public DurationsPriceCalculator(LazyManagers? managers, IReadOnlyList<Game.App.Config.Price> prices, IReadOnlyList<Duration> durations)
    {
        int count = Math.Min(prices.Count, durations.Count);
        m_points = new PriceChangePoint[count];
        for (int i = 0; i < count; i++) m_points[i] = new PriceChangePoint(new Price(managers, prices[i]), durations[i].secondsValue);
    }

    /// <summary>The step's own price object (callers do not change it); an empty price when the configuration gives no steps.</summary>
    public Price GetPrice(float durationInSeconds)
    {
        if (m_points.Length == 0) return new Price();
        foreach (var point in m_points)
            if (point.durationInSeconds >= durationInSeconds) return point.price;
        return m_points[^1].price;
    }
}

/// <summary>Prices by an ordinal number: the first step whose number is at least it, else the last.</summary>
public sealed class NumbersPriceSequenceCalculator
{
    public readonly record struct PriceChangePoint(Price price, int number);

    private readonly PriceChangePoint[] m_points;

    public NumbersPriceSequenceCalculator(LazyManagers? managers, IReadOnlyList<Game.App.Config.Price> prices, IReadOnlyList<int> numbers)
    {
        int count = Math.Min(prices.Count, numbers.Count);
        m_points = new PriceChangePoint[count];
        for (int i = 0; i < count; i++) m_points[i] = new PriceChangePoint(new Price(managers, prices[i]), numbers[i]);
    }

    /// <summary>The step's own price object; an empty price when the configuration gives no steps.</summary>
    public Price GetPrice(int number)
    {
        if (m_points.Length == 0) return new Price();
        foreach (var point in m_points)
            if (point.number >= number) return point.price;
        return m_points[^1].price;
    }
}
