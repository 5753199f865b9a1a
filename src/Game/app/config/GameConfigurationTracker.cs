/*
 * Keeps the name of the configuration variant in use as saved user data and writes it to the
 * analytics properties under "config"; EngineJsonDataParser sets it only after its delivery
 * callback has returned without throwing.
 */
using VModules.Analytics;

namespace VModules.GameConfiguration;

/// <summary>Reports to analytics which variant of the configuration the game runs on.</summary>
public sealed class GameConfigurationTracker : AScriptableTracker<GameConfigurationUserData>
{
    public override string storeKey => "GameConfigurationModule_Analytics_UserData";

    public void SetCurrentConfig(string variant)
    {
        userData.config = variant;
        userData.Save();
    }
}

public sealed class GameConfigurationUserData : AUserData
{
    public const string UNDEFINED = "UNDEFINED";

    public string config = UNDEFINED;

    public override void InitializeUserData() => config = UNDEFINED;

    /// <summary>
    /// UNDEFINED counts as valid, but an empty name, which the parser passes for a document without
    /// a variant, does not.
    /// </summary>
    public override bool IsValid() => !string.IsNullOrEmpty(config);

    public override void Populate(Dictionary<string, object?> userProperties) => userProperties["config"] = config;
}
