/*
 * Formats counts for labels and ranks strings against a query. FuzzySortedFilter runs FuzzyMatch
 * on each candidate, gathers the index and score of the matches in a static list, sorts it and
 * copies the indices out. Calls to the filter must not overlap, because they fill the same list;
 * FuzzyMatch keeps its state in locals and can be called on its own.
 */
using System.Globalization;

namespace TextUtils;

public static class TextHelper
{
    private const int AdjacencyBonus = 5;
    private const int SeparatorBonus = 10;
    private const int CamelBonus = 10;
    private const int LeadingLetterPenalty = -3;
    private const int MaxLeadingLetterPenalty = -9;
    private const int UnmatchedLetterPenalty = -1;

    private static readonly List<(int index, int score)> m_fuzzySortedCache = new();

    public static string ShowCountWithZeroWarning(int count) =>
        count != 0
            ? count.ToString(CultureInfo.InvariantCulture)
            : string.Format(CultureInfo.InvariantCulture, "<style=EmptyWarning>{0}</style>", 0);

    /// <summary>
    /// Whether every pattern character occurs in the text in order, ignoring case; the score rewards
    /// adjacent matches, matches after separators and at case changes, and penalises skipped and
    /// leading letters.
    /// </summary>
    public static bool FuzzyMatch(string text, string pattern, out int outScore, List<int>? matchedIndices = null)
    {
        matchedIndices?.Clear();
        int score = 0;
        int patternIdx = 0;
        bool prevMatched = false, prevLower = false, prevSeparator = true;
        // The last matched letter is held back unscored, because the same letter further on may
        // earn more. With text "ab_b" and pattern "ab", the b at 1 is worth 5 and the b at 3 is
        // worth 10, so indices 0 and 3 are reported and the score is 10 + 10, less 1 for the
        // underscore and 1 for the dropped b: 18.
        char? bestLetter = null;
        int bestLetterIdx = -1, bestLetterScore = 0;

        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            char cl = char.ToLowerInvariant(c), cu = char.ToUpperInvariant(c);
            bool patternLeft = patternIdx < pattern.Length;
            char pl = patternLeft ? char.ToLowerInvariant(pattern[patternIdx]) : '\0';
            bool nextMatch = patternLeft && pl == cl;
            bool rematch = bestLetter is { } held && char.ToLowerInvariant(held) == cl;
            bool patternRepeat = bestLetter is { } best && patternLeft && char.ToLowerInvariant(best) == pl;

            // The held letter becomes final when the next pattern letter matches, or when that
            // next letter is the same one, since a later occurrence must then serve it.
            if (bestLetter != null && (nextMatch || patternRepeat))
            {
                score += bestLetterScore;
                matchedIndices?.Add(bestLetterIdx);
                bestLetter = null;
                bestLetterScore = 0;
            }

            if (nextMatch || rematch)
            {
                int newScore = 0;
                // Charged once, at the first match, on top of the 1 lost for each skipped letter:
                // index 2 costs 6, index 3 and beyond cost 9.
                if (patternIdx == 0) score += Math.Max(LeadingLetterPenalty * i, MaxLeadingLetterPenalty);
                if (prevMatched) newScore += AdjacencyBonus;
                if (prevSeparator || i == 0) newScore += SeparatorBonus;
                if (prevLower && c == cu && cl != cu) newScore += CamelBonus;
                if (nextMatch) patternIdx++;
                // Ties go to the later occurrence. A newly matched pattern letter finds the held
                // score cleared to 0, so it is taken even without a bonus.
                if (newScore >= bestLetterScore)
                {
                    if (bestLetter != null) score += UnmatchedLetterPenalty;
                    bestLetter = c;
                    bestLetterIdx = i;
                    bestLetterScore = newScore;
                }
                prevMatched = true;
            }
            else
            {
                score += UnmatchedLetterPenalty;
                prevMatched = false;
            }

            prevLower = c == cl && cl != cu;
            prevSeparator = c is ' ' or '_';
        }

        if (bestLetter != null)
        {
            score += bestLetterScore;
            matchedIndices?.Add(bestLetterIdx);
        }

        // Score and indices are filled in on failure too, from the part that matched. An empty
        // pattern matches with a score of minus the text length.
        outScore = score;
        return patternIdx == pattern.Length;
    }

    /// <summary>The indices of the matching candidates, weakest match first, equal scores by index.</summary>
    public static void FuzzySortedFilter(string query, IReadOnlyList<string> candidates, List<int> results)
    {
        m_fuzzySortedCache.Clear();
        results.Clear();
        for (int i = 0; i < candidates.Count; i++)
            if (FuzzyMatch(candidates[i], query, out int score)) m_fuzzySortedCache.Add((i, score));
        // The list sort is not stable, so the index comparison is what fixes the order of equal
        // scores.
        m_fuzzySortedCache.Sort(static (a, b) => a.score != b.score ? a.score.CompareTo(b.score) : a.index.CompareTo(b.index));
        foreach (var (index, _) in m_fuzzySortedCache) results.Add(index);
        m_fuzzySortedCache.Clear();
    }
}
