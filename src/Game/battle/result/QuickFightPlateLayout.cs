namespace Game.Battle.Result;

public enum RibbonClip { Default, NewBadge, FullBadge, Loss }

public enum BoxClip { None, Glow, Full }

/// <summary>
/// Everything the quick-fight result plate shows for one fight's snapshot: the streak texts and ribbon,
/// the progress points toward the box, the bar and the buttons. The plate only displays it.
/// </summary>
public sealed class QuickFightPlateLayout
{
    /// <summary>The fewest wins a box can take: the plate needs at least one point between start and box.</summary>
    public const int MinWinsForBox = 2;

    public required bool winTitleShown { get; init; }
    /// <summary>"Streak lost" is said only of a streak there was: a loss at a streak of 0 shows no title.</summary>
    public required bool lostTitleShown { get; init; }
    /// <summary>The description's key and its "{0}" argument (none when the text has no placeholder).</summary>
    public required (string key, int? argument)? description { get; init; }
    public required string ribbonValue { get; init; }
    public required RibbonClip ribbonClip { get; init; }
    /// <summary>Each point's x anchor along the bar.</summary>
    public required float[] pointAnchors { get; init; }
    public required bool[] pointLit { get; init; }
    /// <summary>The point reached by this fight, glowing after the bar has grown; none at the start or at the box.</summary>
    public required int? animatedPoint { get; init; }
    public required float barPrevious { get; init; }
    public required float barCurrent { get; init; }
    /// <summary>Whether the bar animates from previous to current (wins only).</summary>
    public required bool animates { get; init; }
    public required BoxClip boxClipAfterBar { get; init; }
    public required bool nextFightShown { get; init; }

    public static QuickFightPlateLayout Of(in QuickFightResultSettings s)
    {
        // A downloaded configuration may say fewer; a bar with no points would divide by zero.
        int winsForBox = Math.Max(MinWinsForBox, s.winsForBox);
        int boxProgress = Math.Clamp(s.boxProgress, 0, winsForBox);
        bool earnedBadge = s.winStreak == s.nearestWinStreakWithStarBadge;
        int n = winsForBox - 1;
        var anchors = new float[n];
        var lit = new bool[n];
        for (int i = 0; i < n; i++)
        {
            anchors[i] = (float)i / n;
            lit[i] = i < boxProgress - 1;
        }
        int? animated = boxProgress == 0 || boxProgress == winsForBox ? null : boxProgress - 1;
        var clip = !s.isWon ? RibbonClip.Loss
            : earnedBadge ? (s.badgesIsOverflow ? RibbonClip.FullBadge : RibbonClip.NewBadge)
            : RibbonClip.Default;
        bool boxCame = s.isWon && boxProgress == winsForBox;
        float previous = Math.Clamp((boxProgress - 2f) / n, 0f, 1f);
        float current = Math.Clamp((boxProgress - 1f) / n, 0f, 1f);
        return new QuickFightPlateLayout
        {
            winTitleShown = s.isWon,
            lostTitleShown = !s.isWon && s.winStreak > 0,
            // A win that filled the box ends the round of fights (no next fight): the text says what came
            // of it rather than pointing at a star the player cannot fight for from here.
            description = !s.isWon ? (s.winStreak > 0 ? null : ("QUICK_FIGHT_RESULT_STREAKS_INFO", s.nearestWinStreakWithStarBadge))
                : earnedBadge ? ("QUICK_FIGHT_RESULT_STREAKS_NEW", null)
                : boxCame ? (s.boxesIsOverflow ? ("QUICK_FIGHT_RESULT_STREAKS_FULL", null) : ("QUICK_FIGHT_RESULT_BOX_NEW", null))
                : ("QUICK_FIGHT_RESULT_STREAKS_INFO", s.nearestWinStreakWithStarBadge),
            ribbonValue = s.winStreak.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ribbonClip = clip,
            pointAnchors = anchors,
            pointLit = lit,
            animatedPoint = animated,
            barPrevious = previous,
            barCurrent = current,
            animates = s.isWon,
            boxClipAfterBar = !s.isWon || animated != null || boxProgress != winsForBox ? BoxClip.None
                : s.boxesIsOverflow ? BoxClip.Full : BoxClip.Glow,
            nextFightShown = boxProgress != winsForBox && !earnedBadge,
        };
    }

    /// <summary>The bar's fill at time t of the win animation, eased by the curve.</summary>
    public float BarAt(float t, float duration, Func<float, float> curve)
    {
        if (!animates || barPrevious >= barCurrent || duration <= 0f || t >= duration) return barCurrent;
        return barPrevious + (barCurrent - barPrevious) * curve(Math.Clamp(t / duration, 0f, 1f));
    }
}

/// <summary>The quick-fight snapshot the result plate displays (taken before the fight, moved on by its outcome).</summary>
public readonly record struct QuickFightResultSettings(
    bool isWon, int winStreak, int nearestWinStreakWithStarBadge, bool badgesIsOverflow,
    int boxProgress, int winsForBox, bool boxesIsOverflow, string? boxVisual);
