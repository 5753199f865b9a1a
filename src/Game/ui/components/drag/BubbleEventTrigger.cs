/*
 * Lets an object react to UI input without hiding that input from the objects above it. Each event
 * override first asks its matching OnBubble method for a decision, then hands decision and event
 * to Bubble, which forwards or stops. Derived classes put their own reaction inside the OnBubble
 * methods, as ScrollableDragHandler does for pointer down, pointer up and the three drag steps.
 * The event overrides do not call their base versions.
 */
using Engine.UI;

namespace UIComponents
{
    /// <summary>
    /// Handles every UI input event on its object and, unless a derived decision says
    /// <see cref="BubbleBehaviour.Skip"/>, passes the same event on to the nearest handler above it,
    /// so that a list behind an item still scrolls.
    /// </summary>
    public class BubbleEventTrigger : EventTrigger
    {
        /// <summary>
        /// BubbleToParent is 0, so a default value forwards the event.
        /// </summary>
        public enum BubbleBehaviour { BubbleToParent = 0, Skip = 1 }

        /// <summary>
        /// Filled in Awake and null before that; a derived class that overrides Awake must call the
        /// base version to have it set.
        /// </summary>
        protected RectTransform? m_transform;

        protected override void Awake() => m_transform = GameObject.RectTransform();

        /// <summary>
        /// The decision arrives already computed, because arguments are evaluated before the call:
        /// a derived class's side effects are finished before any ancestor sees the event. T is
        /// inferred from the functor and selects the handler interface to look for, so a drag goes
        /// to an ancestor that handles drags even if a nearer one handles only clicks.
        /// </summary>
        private void Bubble<T>(BubbleBehaviour decision, BaseEventData data, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
        {
            if (decision == BubbleBehaviour.Skip) return;
            // The search starts at the parent because this object handles these events itself;
            // starting here would find this trigger again and recurse without end. The same event
            // instance is passed on, so changes made to it by the decision method are visible
            // above. If the handler found is another BubbleEventTrigger, it makes its own decision
            // about going further.
            ExecuteEvents.ExecuteHierarchy(Transform.Parent?.GameObject, data, functor);
        }

        public override void OnPointerEnter(PointerEventData eventData) => Bubble(OnBubblePointerEnter(eventData), eventData, ExecuteEvents.PointerEnterHandler);
        public override void OnPointerExit(PointerEventData eventData) => Bubble(OnBubblePointerExit(eventData), eventData, ExecuteEvents.PointerExitHandler);
        /// <summary>
        /// Decided anew for each drag step, so a derived class can let the list scroll at first and
        /// cut it off in the middle of a gesture.
        /// </summary>
        public override void OnDrag(PointerEventData eventData) => Bubble(OnBubbleDrag(eventData), eventData, ExecuteEvents.DragHandler);
        public override void OnDrop(PointerEventData eventData) => Bubble(OnBubbleDrop(eventData), eventData, ExecuteEvents.DropHandler);
        public override void OnPointerDown(PointerEventData eventData) => Bubble(OnBubblePointerDown(eventData), eventData, ExecuteEvents.PointerDownHandler);
        public override void OnPointerUp(PointerEventData eventData) => Bubble(OnBubblePointerUp(eventData), eventData, ExecuteEvents.PointerUpHandler);
        public override void OnPointerClick(PointerEventData eventData) => Bubble(OnBubblePointerClick(eventData), eventData, ExecuteEvents.PointerClickHandler);
        public override void OnSelect(BaseEventData eventData) => Bubble(OnBubbleSelect(eventData), eventData, ExecuteEvents.SelectHandler);
        public override void OnDeselect(BaseEventData eventData) => Bubble(OnBubbleDeselect(eventData), eventData, ExecuteEvents.DeselectHandler);
        public override void OnScroll(PointerEventData eventData) => Bubble(OnBubbleScroll(eventData), eventData, ExecuteEvents.ScrollHandler);
        public override void OnMove(AxisEventData eventData) => Bubble(OnBubbleMove(eventData), eventData, ExecuteEvents.MoveHandler);
        public override void OnUpdateSelected(BaseEventData eventData) => Bubble(OnBubbleUpdateSelected(eventData), eventData, ExecuteEvents.UpdateSelectedHandler);
        /// <summary>
        /// Forwarded separately from the beginning of the drag, so an ancestor can prepare for a
        /// drag that may not follow.
        /// </summary>
        public override void OnInitializePotentialDrag(PointerEventData eventData) => Bubble(OnBubbleInitializePotentialDrag(eventData), eventData, ExecuteEvents.InitializePotentialDrag);
        public override void OnBeginDrag(PointerEventData eventData) => Bubble(OnBubbleBeginDrag(eventData), eventData, ExecuteEvents.BeginDragHandler);
        public override void OnEndDrag(PointerEventData eventData) => Bubble(OnBubbleEndDrag(eventData), eventData, ExecuteEvents.EndDragHandler);
        public override void OnSubmit(BaseEventData eventData) => Bubble(OnBubbleSubmit(eventData), eventData, ExecuteEvents.SubmitHandler);
        public override void OnCancel(BaseEventData eventData) => Bubble(OnBubbleCancel(eventData), eventData, ExecuteEvents.CancelHandler);

        /// <summary>
        /// The defaults from here on forward everything, so a derived class overrides only the
        /// events it wants to react to or hold back. An override that reacts but returns
        /// BubbleToParent shares the event with the ancestor; Skip keeps it.
        /// </summary>
        protected virtual BubbleBehaviour OnBubbleBeginDrag(PointerEventData eventData) => BubbleBehaviour.BubbleToParent;
        protected virtual BubbleBehaviour OnBubbleCancel(BaseEventData eventData) => BubbleBehaviour.BubbleToParent;
        protected virtual BubbleBehaviour OnBubbleDeselect(BaseEventData eventData) => BubbleBehaviour.BubbleToParent;
        /// <summary>
        /// ScrollableDragHandler returns Skip here once its item has taken the drag, which stops
        /// the list from scrolling along.
        /// </summary>
        protected virtual BubbleBehaviour OnBubbleDrag(PointerEventData eventData) => BubbleBehaviour.BubbleToParent;
        protected virtual BubbleBehaviour OnBubbleDrop(PointerEventData eventData) => BubbleBehaviour.BubbleToParent;
        /// <summary>
        /// Skipping this after a forwarded beginning would leave the ancestor without the end of
        /// its drag; ScrollableDragHandler therefore forwards it even when the item took the drag.
        /// </summary>
        protected virtual BubbleBehaviour OnBubbleEndDrag(PointerEventData eventData) => BubbleBehaviour.BubbleToParent;
        protected virtual BubbleBehaviour OnBubbleInitializePotentialDrag(PointerEventData eventData) => BubbleBehaviour.BubbleToParent;
        protected virtual BubbleBehaviour OnBubbleMove(AxisEventData eventData) => BubbleBehaviour.BubbleToParent;
        protected virtual BubbleBehaviour OnBubblePointerClick(PointerEventData eventData) => BubbleBehaviour.BubbleToParent;
        protected virtual BubbleBehaviour OnBubblePointerDown(PointerEventData eventData) => BubbleBehaviour.BubbleToParent;
        protected virtual BubbleBehaviour OnBubblePointerEnter(PointerEventData eventData) => BubbleBehaviour.BubbleToParent;
        protected virtual BubbleBehaviour OnBubblePointerExit(PointerEventData eventData) => BubbleBehaviour.BubbleToParent;
        protected virtual BubbleBehaviour OnBubblePointerUp(PointerEventData eventData) => BubbleBehaviour.BubbleToParent;
        protected virtual BubbleBehaviour OnBubbleScroll(PointerEventData eventData) => BubbleBehaviour.BubbleToParent;
        protected virtual BubbleBehaviour OnBubbleSelect(BaseEventData eventData) => BubbleBehaviour.BubbleToParent;
        protected virtual BubbleBehaviour OnBubbleSubmit(BaseEventData eventData) => BubbleBehaviour.BubbleToParent;
        protected virtual BubbleBehaviour OnBubbleUpdateSelected(BaseEventData eventData) => BubbleBehaviour.BubbleToParent;
    }
}
