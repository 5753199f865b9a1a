using Engine.Assets;
using Engine.Platform;

namespace Gameplay.Simulation;

/// <summary>Settings assets of the battle's templates: read once, and their defaults when missing.</summary>
internal static class AuthoredSettings
{
    public static T Load<T>(ref T? cache, string assetPath, string whoTakesDefaults) where T : class, new()
    {
        if (cache != null) return cache;
        cache = Resources.Load<T>(assetPath);
        if (cache == null)
        {
            Log.Warning($"'{assetPath}' is missing; {whoTakesDefaults} take their defaults.");
            cache = new T();
        }
        return cache;
    }
}
