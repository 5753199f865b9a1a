using Engine.Objects;
using Engine.UI;

namespace NewWorkshop.Components;

/// <summary>
/// Tells when the player starts and stops scrolling a list by dragging it: it sits beside the
/// list's scroll view, which takes the same drags, and the screen binds the two events.
/// </summary>
public sealed class ScrollStateEvents : Component, IBeginDragHandler, IEndDragHandler
{
    public UIEvent onScrollStarted { get; } = new();
    public UIEvent onScrollStopped { get; } = new();

    public void OnBeginDrag(PointerEventData eventData) => onScrollStarted.Invoke();

    public void OnEndDrag(PointerEventData eventData) => onScrollStopped.Invoke();

    protected override bool WantsLoop => false;
}
