namespace Engine.UI;

/// <summary>
/// Hides canvases while any handle holds them: a canvas hidden by two handles shows again only when
/// both are disposed. A canvas that was already switched off by someone else is left alone.
/// </summary>
public static class CanvasHiding
{
    private static readonly Dictionary<Canvas, int> s_holds = new(ReferenceEqualityComparer.Instance);

    /// <summary>Hides every enabled root canvas the filter accepts; disposing the handle lets them show again.</summary>
    public static IDisposable HideAll(Func<Canvas, bool>? filter = null)
    {
        var hidden = new List<Canvas>();
        foreach (var c in UISystem.Canvases.ToArray())
        {
            if (!c.IsRootCanvas || (filter != null && !filter(c))) continue;
            Hold(c);
            hidden.Add(c);
        }
        // Canvases held already by another handle are switched off and not in the list of enabled ones.
        foreach (var c in s_holds.Keys.ToArray())
            if (!hidden.Contains(c) && !c.IsDestroyed && (filter == null || filter(c))) { Hold(c); hidden.Add(c); }
        return new Handle(hidden);
    }

    public static bool IsHidden(Canvas canvas) => s_holds.ContainsKey(canvas);

    private static void Hold(Canvas c)
    {
        s_holds.TryGetValue(c, out int n);
        s_holds[c] = n + 1;
        if (n == 0) c.Enabled = false;
    }

    private static void Release(Canvas c)
    {
        if (!s_holds.TryGetValue(c, out int n)) return;
        if (n > 1) { s_holds[c] = n - 1; return; }
        s_holds.Remove(c);
        if (!c.IsDestroyed) c.Enabled = true;
    }

    private sealed class Handle(List<Canvas> canvases) : IDisposable
    {
        private bool m_disposed;

        public void Dispose()
        {
            if (m_disposed) return;
            m_disposed = true;
            foreach (var c in canvases) Release(c);
        }
    }
}
