namespace Containers;

public static class ArrayHelper
{
    /// <summary>The element at the index clamped to the list; the default value for an empty list.</summary>
    public static T? TryGetInBounds<T>(IReadOnlyList<T> list, int index) =>
        list.Count == 0 ? default : list[Math.Clamp(index, 0, list.Count - 1)];

    /// <summary>The values from the last node to the first, following the links as it goes.</summary>
    public static IEnumerable<T> Reversed<T>(LinkedList<T> list)
    {
        for (var node = list.Last; node != null; node = node.Previous) yield return node.Value;
    }
}

public static class ContainersHelper
{
    public static void AddRange<T>(HashSet<T> set, IEnumerable<T> items)
    {
        foreach (var item in items) set.Add(item);
    }
}
