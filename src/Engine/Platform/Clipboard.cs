namespace Engine.Platform;

/// <summary>Where clipboard text really goes; the window backend supplies the system's.</summary>
public interface IClipboardProvider
{
    string GetText();
    void SetText(string text);
}

/// <summary>A clipboard of one text inside the process: the default for headless runs and tests.</summary>
public sealed class InMemoryClipboardProvider : IClipboardProvider
{
    private readonly object m_lock = new();
    private string m_text = string.Empty;

    public string GetText()
    {
        lock (m_lock) return m_text;
    }

    public void SetText(string text)
    {
        lock (m_lock) m_text = text;
    }
}

/// <summary>The device clipboard, as text.</summary>
public static class Clipboard
{
    private static IClipboardProvider s_provider = new InMemoryClipboardProvider();

    /// <summary>The provider in use; setting null goes back to a fresh in-memory clipboard.</summary>
    public static IClipboardProvider Provider
    {
        get => s_provider;
        set => s_provider = value ?? new InMemoryClipboardProvider();
    }

    /// <summary>The clipboard's text; empty when it holds none or cannot be read.</summary>
    public static string GetText()
    {
        try { return s_provider.GetText() ?? string.Empty; }
        catch (Exception ex)
        {
            Log.Warning($"Clipboard: reading failed ({ex.Message}).");
            return string.Empty;
        }
    }

    /// <summary>Puts <paramref name="text"/> on the clipboard; returns false (and logs) when the system refuses.</summary>
    public static bool SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            s_provider.SetText(text);
            return true;
        }
        catch (Exception ex)
        {
            Log.Warning($"Clipboard: writing failed ({ex.Message}).");
            return false;
        }
    }
}
