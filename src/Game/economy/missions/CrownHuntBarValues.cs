namespace Missions;

/// <summary>
/// The values the result screen's crown-hunt bar animates between: from what the player saw last
/// to the kings counted now, past the target in the overflow colour, then back down to the target.
/// </summary>
public readonly record struct CrownHuntBarValues(float initialProgress, float finalProgress, int initialValue, int finalValue, int target)
{
    public static CrownHuntBarValues From(CrownHuntStatus status)
    {
        int target = status.target;
        float Ratio(int value) => target > 0 ? (float)value / target : 1f;
        int initial = Math.Clamp(status.unclampedShownProgress, 0, Math.Max(0, target));
        int final = status.unclampedProgress + initial - status.unclampedShownProgress;
        return new(Ratio(status.unclampedShownProgress), Ratio(status.unclampedProgress), initial, final, target);
    }

    public bool overflows => finalValue > target;

    /// <summary>The bar and the number at a point of the count-up, 0 to 1 along its curve.</summary>
    public (float progress, int value) CountUp(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return (initialProgress + (finalProgress - initialProgress) * t, (int)MathF.Round(initialValue + (finalValue - initialValue) * t));
    }

    /// <summary>The number at a point of the count-down from the overflow to the target; the bar stays full.</summary>
    public int CountDown(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return (int)MathF.Round(finalValue + (target - finalValue) * t);
    }

    /// <summary>Where the bar rests at the end.</summary>
    public (float progress, int value) end => (finalProgress, Math.Min(finalValue, target));

    public bool IsOverflowColour(int value) => value > target;
}
