using Engine.Assets;
using Engine.Serialization;

namespace VModules.GameConfiguration;

public interface IGenericServerDataParser
{
    /// <summary>Parses the text and hands the document over; false when it cannot be read or its user refuses it.</summary>
    bool ParseAndReport(string text);

    /// <summary>Reads the text asset, parses it and hands the document over as <see cref="ParseAndReport"/> does; null when the asset is missing.</summary>
    bool? LoadAndReport(string assetPath);

    /// <summary>Why the last text was refused; empty after a success.</summary>
    string lastError { get; }
}

/// <summary>
/// Reads a configuration text into its document type and delivers it. A delivery callback that
/// throws refuses the document (it could not be processed), so a bad text is never counted as loaded.
/// </summary>
public sealed class EngineJsonDataParser<T> : IGenericServerDataParser where T : AConfigData
{
    private readonly Action<T> m_onLoaded;
    private readonly GameConfigurationTracker? m_tracker;

    public EngineJsonDataParser(Action<T> onLoaded, GameConfigurationTracker? tracker)
    {
        m_onLoaded = onLoaded;
        m_tracker = tracker;
    }

    /// <summary>Why the last text was refused.</summary>
    public string lastError { get; private set; } = "";

    /// <summary>
    /// Starts reading and parsing the text asset on the thread pool, for the first
    /// <see cref="LoadAndReport"/> of it to take: only the reading and the parsing run there.
    /// </summary>
    public static void Prefetch(string assetPath) => Resources.PrefetchParsed<T>(assetPath, Parse);

    private static (T? Value, string? Error) Parse(string text) =>
        Json.TryDeserialize<T>(text, out var document, out var error) ? (document, null) : (null, error);

    public bool ParseAndReport(string text)
    {
        var (document, error) = Parse(text);
        return Report(document, error);
    }

    public bool? LoadAndReport(string assetPath) =>
        Resources.LoadParsed<T>(assetPath, Parse, out var document, out var error) ? Report(document, error) : null;

    private bool Report(T? document, string? error)
    {
        if (document == null)
        {
            lastError = "the text is not a configuration document: " + error;
            return false;
        }
        try
        {
            m_onLoaded(document);
        }
        catch (Exception ex)
        {
            lastError = $"the configuration could not be processed: {ex.GetType().Name}: {ex.Message}";
            return false;
        }
        m_tracker?.SetCurrentConfig(document.variant ?? "");
        lastError = "";
        return true;
    }
}
