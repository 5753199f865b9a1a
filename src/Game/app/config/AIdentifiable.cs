namespace VModules.GameConfiguration;

/// <summary>An object with a text id that a storage or a section finds it by.</summary>
public interface IIdentifiable
{
    string id { get; }
}

/// <summary>The base of every configuration record: its key within its section.</summary>
public abstract class AIdentifiable : IIdentifiable
{
    public string id = "";

    string IIdentifiable.id => id;
}

/// <summary>The base of every configuration document.</summary>
public abstract class AConfigData
{
    /// <summary>The variant the document was made for; reported to analytics after each parse.</summary>
    public string variant = "";
}
