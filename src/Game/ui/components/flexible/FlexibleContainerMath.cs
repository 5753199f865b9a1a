/*
 * Works out how a row of elements breaks into lines and where each element then goes, with X
 * running along a line and Y across it. CreateLayouts has the solver split the row for each line
 * count from one to the number of elements and measures every outcome; SelectLayout picks one
 * candidate, and Place writes scaled sizes and positions into the elements. Place must get the
 * same element list the layouts were built from, because lines hold only indices into it. Callers
 * turn sizes, spacing and container with Axis beforehand and turn the results back the same way.
 */
using System.Numerics;
using Engine.UI;

namespace Components.Inner
{
    /// <summary>Splits a row of widths into a given number of lines of nearly equal width, by dynamic programming.</summary>
    public static class MultilineLayoutSolver
    {
        /// <summary>
        /// Zero-based and inclusive at both ends, so a range holds end - start + 1 elements.
        /// </summary>
        public readonly record struct Range(int start, int end);

        /// <summary>
        /// The line count is an upper limit: widths 50, 10, 10 without spacing, asked for three
        /// lines, come back as two, because a short last line costs nothing. Four widths of 30 with
        /// spacing 10 and two lines give a target of 65 and the ranges 0–1 and 2–3.
        /// </summary>
        public static List<Range> SplitToEqualLines(IReadOnlyList<float> widths, int lines, float spacing)
        {
            int n = widths.Count;
            var result = new List<Range>();
            if (n == 0) return result;
            if (lines < 2)
            {
                result.Add(new Range(0, n - 1));
                return result;
            }
            float sum = 0, widest = 0;
            foreach (var w in widths) { sum += w; widest = Math.Max(widest, w); }
            // The floor at the widest element keeps a line of one element from ever exceeding the
            // target.
            float target = Math.Max(widest, (sum + Math.Max(0, n - lines - 1) * spacing) / lines);

            // prefix[i] = w1 + … + wi, so a line i..j sums to prefix[j] − prefix[i − 1].
            var prefix = new float[n + 1];
            for (int i = 1; i <= n; i++) prefix[i] = prefix[i - 1] + widths[i - 1];
            // For the first j elements, best[j] is the lowest cost found, start[j] the one-based
            // first element of their last line and count[j] the lines used. Index 0 is the empty
            // prefix, with cost 0 and no lines.
            var best = new float[n + 1];
            var start = new int[n + 1];
            var count = new int[n + 1];
            for (int j = 1; j <= n; j++)
            {
                best[j] = float.MaxValue;
                for (int i = 1; i <= j; i++)
                {
                    if (best[i - 1] == float.MaxValue) continue;
                    float extra = target - (prefix[j] - prefix[i - 1]) - (j - i) * spacing;
                    // A last line that fits is free however short it is; other lines pay the
                    // square of their gap or overflow, so one large miss costs more than several
                    // small ones. Subtracting i + j favours a later start among equal squares and
                    // can make a cost negative: an exact fit of elements 3 to 4 that is not the
                    // last line costs -7.
                    float cost = j == n && extra >= 0 ? 0 : extra * extra - (i + j);
                    float candidate = best[i - 1] + cost;
                    if (!(candidate < best[j])) continue;
                    int linesHere = count[i - 1] + 1;
                    // Only the cheapest split of each prefix is kept, so the limit is tested
                    // against that split's line count.
                    if (linesHere > lines) continue;
                    best[j] = candidate;
                    start[j] = i;
                    count[j] = linesHere;
                }
            }
            // Walks back from the last line through the stored starts, turning one-based positions
            // into zero-based ranges; the lines come out last first, hence the reversal.
            for (int end = n; end >= 1; end = start[end] - 1)
                result.Add(new Range(start[end] - 1, end - 1));
            result.Reverse();
            return result;
        }
    }

    /// <summary>The arithmetic of the flexible container: lines, their sizes, the candidate layouts and the alignment factors.</summary>
    public static class FlexibleContainerMath
    {
        public enum Orientation { Horisontal = 0, Vertical = 1 }
        public enum RelativeAlignment { TopLeft = 0, Center = 1, BottomRight = 2 }

        /// <summary>Which vector component runs along a line (x) and which across (y).</summary>
        public readonly struct Axis
        {
            public readonly int x, y;
            public readonly Orientation orientation;

            public Axis(Orientation orientation)
            {
                this.orientation = orientation;
                (x, y) = orientation == Orientation.Vertical ? (1, 0) : (0, 1);
            }

            /// <summary>
            /// Swaps the components for a vertical axis and keeps them otherwise, so applying it
            /// twice restores the vector and the same call converts in both directions.
            /// </summary>
            public Vector2 RotateVector(Vector2 v)
            {
                var r = Vector2.Zero;
                r[x] = v.X;
                r[y] = v.Y;
                return r;
            }

            public (bool, bool) RotateFlags(bool a, bool b) => orientation == Orientation.Vertical ? (b, a) : (a, b);

            public Orientation RotateOrientation(Orientation o) =>
                orientation == Orientation.Vertical ? (o == Orientation.Vertical ? Orientation.Horisontal : Orientation.Vertical) : o;
        }

        /// <summary>
        /// Has to stay a reference type: Place changes elements it fetches from a read-only list,
        /// and with a struct those writes would be lost in a copy.
        /// </summary>
        public sealed class Element
        {
            public RectTransform? transform;
            public Engine.Rendering.Color color;
            public Vector2 rotatedBaseSize;
            public Vector2 rotatedPosition;
            public Vector2 rotatedSize;
        }

        public struct Line
        {
            public int startIndex, endIndex;
            public Vector2 rotatedSize, rotatedSizeWithoutSpacing;
        }

        /// <summary>
        /// Sizes are unscaled. linesCount is the number requested, while lines.Length is the number
        /// the solver produced and may be smaller; scale is the fit to the container before any
        /// maximum is applied.
        /// </summary>
        public sealed class Layout
        {
            public int linesCount;
            public int elementsInLine;
            public Line[] lines = [];
            public Vector2 rotatedSize, rotatedSizeWithoutSpacing;
            public float rotatedAspectRatio;
            public float distanceToContainerAspectRatio;
            public float scale;
        }

        public static Line[] CreateLines(IReadOnlyList<Element> elements, IReadOnlyList<MultilineLayoutSolver.Range> ranges, Vector2 spacing)
        {
            var lines = new Line[ranges.Count];
            for (int l = 0; l < ranges.Count; l++)
            {
                var (s, e) = ranges[l];
                float width = 0, height = 0;
                for (int i = s; i <= e; i++)
                {
                    width += elements[i].rotatedBaseSize.X;
                    height = Math.Max(height, elements[i].rotatedBaseSize.Y);
                }
                var without = new Vector2(Math.Max(0, width), Math.Max(0, height));
                lines[l] = new Line
                {
                    startIndex = s, endIndex = e,
                    rotatedSizeWithoutSpacing = without,
                    rotatedSize = new Vector2(without.X + spacing.X * Math.Max(e - s, 0), without.Y),
                };
            }
            return lines;
        }

        /// <summary>
        /// Lines stack across the axis, so the widest line sets the width and the heights add up,
        /// with spacing only between lines.
        /// </summary>
        public static (Vector2 Size, Vector2 SizeWithoutSpacing) CalculateLayoutRotatedSize(IReadOnlyList<Line> lines, Vector2 spacing)
        {
            float width = 0, widthWithout = 0, height = 0;
            foreach (var line in lines)
            {
                width = Math.Max(width, line.rotatedSize.X);
                widthWithout = Math.Max(widthWithout, line.rotatedSizeWithoutSpacing.X);
                height += line.rotatedSize.Y;
            }
            return (new Vector2(width, height + spacing.Y * Math.Max(lines.Count - 1, 0)), new Vector2(widthWithout, height));
        }

        /// <summary>
        /// An empty element list yields no candidates, and the selection below reads the first one,
        /// so callers must stop earlier when there are no elements.
        /// </summary>
        public static Layout[] CreateLayouts(IReadOnlyList<Element> elements, Vector2 spacing, Vector2 containerSize)
        {
            int n = elements.Count;
            var widths = new float[n];
            for (int i = 0; i < n; i++) widths[i] = elements[i].rotatedBaseSize.X;
            var layouts = new Layout[n];
            for (int l = 1; l <= n; l++)
            {
                var lines = CreateLines(elements, MultilineLayoutSolver.SplitToEqualLines(widths, l, spacing.X), spacing);
                var (size, without) = CalculateLayoutRotatedSize(lines, spacing);
                int inLine = 0;
                foreach (var line in lines) inLine = Math.Max(inLine, line.endIndex - line.startIndex + 1);
                layouts[l - 1] = new Layout
                {
                    linesCount = l,
                    elementsInLine = inLine,
                    lines = lines,
                    rotatedSize = size,
                    rotatedSizeWithoutSpacing = without,
                    rotatedAspectRatio = size.X / size.Y,
                    distanceToContainerAspectRatio = MathF.Abs(size.X / size.Y - containerSize.X / containerSize.Y),
                    scale = Math.Min(containerSize.X / size.X, containerSize.Y / size.Y),
                };
            }
            return layouts;
        }

        /// <summary>The largest usable scale, then the number of lines produced closest to <paramref name="targetLines"/>, then the first.</summary>
        public static Layout SelectUnscaled(IReadOnlyList<Layout> layouts, float maxScale, int targetLines)
        {
            // Scales are capped before comparison, so candidates beyond the maximum tie and the
            // line count decides. With scales 0.8, 1.4 and 1.2 for one, two and three lines, a
            // maximum of 1 and target 0, two lines win.
            Layout best = layouts[0];
            float bestScale = Math.Min(best.scale, maxScale);
            int bestDistance = Math.Abs(best.lines.Length - targetLines);
            for (int i = 1; i < layouts.Count; i++)
            {
                var l = layouts[i];
                float s = Math.Min(l.scale, maxScale);
                int distance = Math.Abs(l.lines.Length - targetLines);
                if (s > bestScale || s == bestScale && distance < bestDistance)
                {
                    best = l; bestScale = s; bestDistance = distance;
                }
            }
            return best;
        }

        public static Layout SelectLayout(IReadOnlyList<Layout> layouts, float maxScale, int elementCount, bool asBox, Orientation singleLineOrientation, Axis axis)
        {
            if (!asBox) return SelectUnscaled(layouts, maxScale, 0);
            // A preferred single line that runs across the axis means one element per line, hence
            // as many lines as elements; otherwise the target 0 favours the fewest lines.
            int target = axis.RotateOrientation(singleLineOrientation) == Orientation.Vertical ? elementCount : 0;
            var u = SelectUnscaled(layouts, maxScale, target);
            // A single row or column is accepted only if it reaches the full maximum scale;
            // otherwise the box shape decides, and on equal distance the candidate with fewer
            // requested lines stays.
            if (u.scale >= maxScale && (u.linesCount == 1 || u.elementsInLine < 2)) return u;
            var closest = layouts[0];
            for (int i = 1; i < layouts.Count; i++)
                if (layouts[i].distanceToContainerAspectRatio < closest.distanceToContainerAspectRatio) closest = layouts[i];
            return closest;
        }

        /// <summary>Horizontal factor 0, 0.5, 1 for left, centre, right; vertical 0, 0.5, 1 for upper, middle, lower.</summary>
        public static Vector2 GetAlignmentAnchor(TextAnchorUI alignment)
        {
            int i = (int)alignment;
            // Relies on the enum counting row by row from 0: value 5 gives 5 % 3 = 2 and 5 / 3 =
            // 1, so the factors are 1 and 0.5. The second division must stay an integer one.
            return new Vector2(i % 3 * 0.5f, i / 3 * 0.5f);
        }

        public static float GetAlignmentAnchor(RelativeAlignment alignment) => alignment switch
        {
            RelativeAlignment.TopLeft => 0,
            RelativeAlignment.BottomRight => 1,
            _ => 0.5f,
        };

        /// <summary>
        /// Scales every element by one factor and places the lines across and the elements along
        /// them (positions from the container's top-left, the second component growing downwards).
        /// </summary>
        public static void Place(IReadOnlyList<Element> elements, Layout layout, float scale, Vector2 container, Vector2 spacing,
            Vector2 alignment, (bool x, bool y) expand, float inLine)
        {
            var lines = layout.lines;
            float gapY, y;
            if (expand.y)
            {
                // Expanding ignores the configured spacing and shares the free room among the
                // gaps, including those before the first and after the last line: two lines of 20
                // in 100 leave 60, so three gaps of 20.
                gapY = (container.Y - scale * layout.rotatedSizeWithoutSpacing.Y) / (lines.Length + 1);
                y = gapY;
            }
            else
            {
                gapY = spacing.Y * scale;
                // Spacing shrinks with the elements, as the layout's scale was computed with
                // spacing included; the room left over is divided by the alignment factor.
                y = (container.Y - scale * layout.rotatedSize.Y) * alignment.Y;
            }
            foreach (var line in lines)
            {
                int count = line.endIndex - line.startIndex + 1;
                float gapX, x;
                if (expand.x)
                {
                    gapX = (container.X - scale * line.rotatedSizeWithoutSpacing.X) / (count + 1);
                    x = gapX;
                }
                else
                {
                    gapX = spacing.X * scale;
                    x = (container.X - scale * line.rotatedSize.X) * alignment.X;
                }
                for (int i = line.startIndex; i <= line.endIndex; i++)
                {
                    var e = elements[i];
                    // Starts from the base size, so placing the same elements again does not
                    // compound the scale.
                    e.rotatedSize = e.rotatedBaseSize * scale;
                    e.rotatedPosition = new Vector2(x, y + inLine * (scale * line.rotatedSize.Y - e.rotatedSize.Y));
                    x += e.rotatedSize.X + gapX;
                }
                y += scale * line.rotatedSize.Y + gapY;
            }
        }
    }
}
