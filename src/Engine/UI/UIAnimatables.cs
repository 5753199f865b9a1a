/*
 * Hands the animation system a table of named getter and setter pairs for UI components, so an
 * animated value is read and written through the component's own property, and whatever that
 * property's setter does also runs.
 */
using Engine.Animation;

namespace Engine.UI;

/// <summary>What clips can animate on the canvas: rectangles, graphic colours, fills, text sizes and group alpha.</summary>
internal static class UIAnimatables
{
    internal static void Register()
    {
        // The name is a plain string the compiler does not tie to the property, so renaming the
        // property leaves this key unchanged.
        AnimatableProperties.RegisterVector2<RectTransform>("AnchoredPosition", r => r.AnchoredPosition, (r, v) => r.AnchoredPosition = v);
        AnimatableProperties.RegisterVector2<RectTransform>("SizeDelta", r => r.SizeDelta, (r, v) => r.SizeDelta = v);
        AnimatableProperties.RegisterVector2<RectTransform>("AnchorMin", r => r.AnchorMin, (r, v) => r.AnchorMin = v);
        AnimatableProperties.RegisterVector2<RectTransform>("AnchorMax", r => r.AnchorMax, (r, v) => r.AnchorMax = v);
        AnimatableProperties.RegisterVector2<RectTransform>("Pivot", r => r.Pivot, (r, v) => r.Pivot = v);
        // Registered on the base type Graphic, not separately for Image or other graphics.
        AnimatableProperties.RegisterColor<Graphic>("Color", g => g.Color, (g, v) => g.Color = v);
        AnimatableProperties.RegisterFloat<Image>("FillAmount", i => i.FillAmount, (i, v) => i.FillAmount = v);
        AnimatableProperties.RegisterFloat<TextLabel>("FontSize", t => t.FontSize, (t, v) => t.FontSize = v);
        AnimatableProperties.RegisterFloat<CanvasGroup>("Alpha", g => g.Alpha, (g, v) => g.Alpha = v);
        // On/off values use the bool registration, as the setter takes no fraction.
        AnimatableProperties.RegisterBool<CanvasGroup>("Interactable", g => g.Interactable, (g, v) => g.Interactable = v);
        AnimatableProperties.RegisterBool<CanvasGroup>("BlocksRaycasts", g => g.BlocksRaycasts, (g, v) => g.BlocksRaycasts = v);
    }
}
