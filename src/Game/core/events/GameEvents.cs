using VEventManager;

namespace GameEvents;

/// <summary>The configuration is loaded and processed; dependent managers initialise on it.</summary>
public sealed class ConfigLoaded : GameEvent
{
}

/// <summary>The islands map found the current island changed while opening.</summary>
public sealed class IslandChanged : GameEvent
{
}

public sealed class ProfileLoaded : GameEvent
{
}

public sealed class UpdateProgressDependentUI : GameEvent
{
}
