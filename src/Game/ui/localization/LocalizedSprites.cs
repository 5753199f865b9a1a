using Engine.Assets;
using Engine.Rendering;

namespace VLocalizationSystem;

/// <summary>
/// The sprite a language's data names for a key. Sprite paths are the baked sprites' names under
/// the art folder ("Art/Coin"); the path comes from data, so it must stay inside the assets root.
/// </summary>
public static class LocalizedSprites
{
    public const string Folder = "Art/";

    /// <summary>The sprite at the path, or null for no sprite ("empty", a placeholder, a path outside the art).</summary>
    public static Sprite? Load(string? spriteInfo)
    {
        if (string.IsNullOrEmpty(spriteInfo) || !spriteInfo.StartsWith(Folder, StringComparison.Ordinal)) return null;
        if (Resources.ResolvePath(spriteInfo) == null) return null;
        string name = spriteInfo[Folder.Length..];
        if (name.Length == 0 || name.Contains('/')) return null;
        return SpriteLibrary.TryGet(name, out var sprite) ? sprite : null;
    }
}
