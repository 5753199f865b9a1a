using Engine.Serialization;

namespace VModules.GameConfiguration;

public interface IGenericServerDataParser
{
    /// <summary>Parses the text and hands the document over; false when it cannot be read or its user refuses it.</summary>
    bool ParseAndReport(string text);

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

    public bool ParseAndReport(string text)
    {
        if (!Json.TryDeserialize<T>(text, out var document, out var error))
        {
            lastError = "the text is not a configuration document: " + error;
            return false;
        }
        try
        {
            m_onLoaded(document!);
        }
        catch (Exception ex)
        {
            lastError = $"the configuration could not be processed: {ex.GetType().Name}: {ex.Message}";
            return false;
        }
        m_tracker?.SetCurrentConfig(document!.variant ?? "");
        lastError = "";
        return true;
    }
}
