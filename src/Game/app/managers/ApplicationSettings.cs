using Engine.Platform;

namespace Game.App.Managers;

/// <summary>The kinds of build; an object may be meant for several.</summary>
[Flags]
public enum Configuration
{
    Development = 1,
    Production = 2,
}

/// <summary>Which kind of build is running; development-only behaviour asks here.</summary>
public static class ApplicationSettings
{
    /// <summary>A production build unless the platform was started as a development build.</summary>
    public static Configuration configuration => Application.IsDevelopmentBuild ? Configuration.Development : Configuration.Production;

    public static string buildNumber => "editor";
}
