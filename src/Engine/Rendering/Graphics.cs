using Engine.Platform;

namespace Engine.Rendering;

/// <summary>Drawing outside the cameras' own pass.</summary>
public static class Graphics
{
    /// <summary>
    /// Copies <paramref name="source"/> (the screen as drawn so far when null) over the whole of
    /// <paramref name="destination"/> (the screen when null) through <paramref name="material"/>.
    /// Refused while a camera is drawing.
    /// </summary>
    public static void Blit(Texture? source, RenderTexture? destination, Material? material = null)
    {
        if (source != null && ReferenceEquals(source, destination))
        {
            Log.Error($"Graphics.Blit cannot copy {source} into itself.");
            return;
        }
        if (!RenderPipeline.Blit(source, destination, material)) Log.Error("Graphics.Blit cannot run while a camera is drawing.");
    }
}
