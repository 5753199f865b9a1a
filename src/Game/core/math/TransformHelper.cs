/*
 * Copies and resets local poses, and converts screen points for canvases. ScreenToCanvasPosition
 * does the conversion according to the root canvas's render mode, and the delta and world variants
 * are built on it. Nothing is stored between calls.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Helpers;

public static class TransformHelper
{
    public static void ResetLocalTransform(Transform transform)
    {
        transform.LocalPosition = Vector2.Zero;
        transform.LocalZ = 0;
        transform.LocalRotation = 0;
        transform.LocalScale = Vector2.One;
    }

    /// <summary>
    /// Copies values relative to each parent, so the two match in the world only if their parents'
    /// poses do.
    /// </summary>
    public static void SyncLocalTransform(Transform transform, Transform other)
    {
        transform.LocalPosition = other.LocalPosition;
        transform.LocalZ = other.LocalZ;
        transform.LocalRotation = other.LocalRotation;
        transform.LocalScale = other.LocalScale;
    }

    /// <summary>A screen point in the local coordinates of the canvas's root canvas.</summary>
    public static Vector2 ScreenToCanvasPosition(Vector2 screenPosition, Camera? camera, Canvas canvas)
    {
        var root = canvas.RootCanvas;
        switch (root.RenderMode)
        {
            case RenderMode.ScreenSpaceOverlay:
                // Dividing by the scale factor turns pixels into canvas units, and subtracting
                // half the size moves the zero point to the centre. With scale 2 and size (960,
                // 540), screen (960, 540) becomes (0, 0).
                return screenPosition * (1f / root.ScaleFactor) - root.Size * 0.5f;
            case RenderMode.ScreenSpaceCamera:
            case RenderMode.WorldSpace:
                // These modes need a camera to convert; without one the result is zero, as for an
                // unknown mode.
                if (camera == null) return Vector2.Zero;
                var world = camera.ScreenToWorldPoint(new Vector3(screenPosition, 0));
                return root.Transform.InverseTransformPoint(new Vector2(world.X, world.Y));
            default:
                return Vector2.Zero;
        }
    }

    /// <summary>
    /// Subtracting the converted zero point cancels the centre offset: on an overlay canvas with
    /// scale 2, a delta of (10, 0) becomes (5, 0).
    /// </summary>
    public static Vector2 ScreenToCanvasDelta(Vector2 screenDelta, Camera? camera, Canvas canvas) =>
        ScreenToCanvasPosition(screenDelta, camera, canvas) - ScreenToCanvasPosition(Vector2.Zero, camera, canvas);

    public static Vector2 ScreenToWorldPosition(Vector2 screenPosition, Camera? camera, Canvas canvas) =>
        canvas.Transform.TransformPoint(ScreenToCanvasPosition(screenPosition, camera, canvas));
}
