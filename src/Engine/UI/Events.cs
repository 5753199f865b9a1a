using System.Numerics;
using Engine.Objects;

namespace Engine.UI;

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }
public interface IUpdateSelectedHandler : IEventSystemHandler { void OnUpdateSelected(BaseEventData eventData); }
public interface IMoveHandler : IEventSystemHandler { void OnMove(AxisEventData eventData); }
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(BaseEventData eventData); }
public interface ICancelHandler : IEventSystemHandler { void OnCancel(BaseEventData eventData); }

/// <summary>The data every UI event carries.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem) { EventSystem = eventSystem; }

    public EventSystem? EventSystem { get; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;
    public void Reset() => Used = false;

    public GameObject? SelectedObject => EventSystem?.CurrentSelectedGameObject;
}

public enum MoveDirection { Left, Up, Right, Down, None }

public sealed class AxisEventData : BaseEventData
{
    public AxisEventData(EventSystem? eventSystem) : base(eventSystem) { }
    public Vector2 MoveVector { get; set; }
    public MoveDirection MoveDir { get; set; } = MoveDirection.None;
}

/// <summary>The state of the pointer (the mouse or the one touch) for a UI event.</summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    public int PointerId { get; set; }
    public InputButton Button { get; set; }
    /// <summary>Screen position in pixels (bottom-left origin).</summary>
    public Vector2 Position { get; set; }
    /// <summary>Movement since the last frame in screen pixels.</summary>
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 ScrollDelta { get; set; }
    public RaycastResult? PointerCurrentRaycast { get; set; }
    public RaycastResult? PointerPressRaycast { get; set; }
    /// <summary>The object the pointer is over (the hit graphic's object or its handler of enter events).</summary>
    public GameObject? PointerEnter { get; set; }
    /// <summary>The object that took the press (its down or click handler).</summary>
    public GameObject? PointerPress { get; set; }
    /// <summary>The object hit when the press began, handler or not.</summary>
    public GameObject? RawPointerPress { get; set; }
    public GameObject? PointerDrag { get; set; }
    public GameObject? LastPress { get; set; }
    public bool EligibleForClick { get; set; }
    public bool Dragging { get; set; }
    /// <summary>Whether the drag waits for the pointer to move the event system's threshold.</summary>
    public bool UseDragThreshold { get; set; } = true;
    public int ClickCount { get; set; }
    public float ClickTime { get; set; }
    /// <summary>The objects entered, from the hit object up.</summary>
    public List<GameObject> Hovered { get; } = new();

    public bool IsPointerMoving() => Delta.LengthSquared() > 0;
    public bool IsScrolling() => ScrollDelta.LengthSquared() > 0;
}

/// <summary>Sends events to handler components: to one object, or to the first object at or above one that handles them.</summary>
public static class ExecuteEvents
{
    public static readonly Action<IPointerEnterHandler, BaseEventData> PointerEnterHandler = (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly Action<IPointerExitHandler, BaseEventData> PointerExitHandler = (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly Action<IPointerDownHandler, BaseEventData> PointerDownHandler = (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly Action<IPointerUpHandler, BaseEventData> PointerUpHandler = (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly Action<IPointerClickHandler, BaseEventData> PointerClickHandler = (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> InitializePotentialDrag = (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly Action<IBeginDragHandler, BaseEventData> BeginDragHandler = (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly Action<IDragHandler, BaseEventData> DragHandler = (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly Action<IEndDragHandler, BaseEventData> EndDragHandler = (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly Action<IDropHandler, BaseEventData> DropHandler = (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly Action<IScrollHandler, BaseEventData> ScrollHandler = (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly Action<ISelectHandler, BaseEventData> SelectHandler = (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> DeselectHandler = (h, d) => h.OnDeselect(d);
    public static readonly Action<IUpdateSelectedHandler, BaseEventData> UpdateSelectedHandler = (h, d) => h.OnUpdateSelected(d);
    public static readonly Action<IMoveHandler, BaseEventData> MoveHandler = (h, d) => h.OnMove((AxisEventData)d);
    public static readonly Action<ISubmitHandler, BaseEventData> SubmitHandler = (h, d) => h.OnSubmit(d);
    public static readonly Action<ICancelHandler, BaseEventData> CancelHandler = (h, d) => h.OnCancel(d);

    /// <summary>Calls every enabled handler of the kind on the object; whether there was one.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData data, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        if (target == null || target.IsDestroyed) return false;
        bool any = false;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !components[i].IsActiveAndEnabled) continue;
            any = true;
            try { functor(handler, data); }
            catch (Exception ex) { Platform.Log.Exception(ex, components[i]); }
            if (components.Count <= i) break;
        }
        return any;
    }

    /// <summary>Sends the event to the first object at or above <paramref name="root"/> that handles it, and returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData data, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        for (var t = root?.Transform; t != null; t = t.Parent)
            if (Execute(t.GameObject, data, functor)) return t.GameObject;
        return null;
    }

    public static bool CanHandleEvent<T>(GameObject go) where T : class, IEventSystemHandler
    {
        foreach (var c in go.Components)
            if (c is T && c.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The first object at or above <paramref name="root"/> that handles the kind of event.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root?.Transform; t != null; t = t.Parent)
            if (CanHandleEvent<T>(t.GameObject)) return t.GameObject;
        return null;
    }
}

/// <summary>
/// Turns the pointer into UI events once a frame: a raycast over the canvases finds the object
/// under it; enter and exit follow its movement; a press goes down to the first handler at or above
/// the hit object; a release there clicks; moving past the drag threshold begins a drag on the
/// first drag handler above the pressed object; a release during a drag drops on what lies under it;
/// the wheel scrolls. Only one event system is current at a time (the last enabled).
/// </summary>
public sealed class EventSystem : Component
{
    private readonly List<RaycastResult> m_raycast = new();
    private PointerEventData? m_pointer;
    private bool m_wasPressed;
    private Vector2 m_lastPosition;
    private bool m_hasLast;

    public static EventSystem? Current { get; private set; }

    /// <summary>How far in pixels the pointer must move from the press before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>Whether the event system reads the engine's input itself each frame (off: driven by <see cref="Process"/>).</summary>
    public bool ReadsInput { get; set; } = true;

    public GameObject? CurrentSelectedGameObject { get; private set; }

    /// <summary>The pointer's state as of the last processed frame.</summary>
    public PointerEventData? Pointer => m_pointer;

    /// <summary>Whether the pointer is over a raycast target of a canvas.</summary>
    public bool IsPointerOverGameObject() => m_pointer?.PointerEnter != null;

    public void SetSelectedGameObject(GameObject? selected)
    {
        if (selected == CurrentSelectedGameObject) return;
        var data = new BaseEventData(this);
        ExecuteEvents.Execute(CurrentSelectedGameObject, data, ExecuteEvents.DeselectHandler);
        CurrentSelectedGameObject = selected;
        ExecuteEvents.Execute(selected, data, ExecuteEvents.SelectHandler);
    }

    /// <summary>Everything under a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screen, List<RaycastResult> results)
    {
        UISystem.Update();
        UISystem.RaycastAll(screen, results);
    }

    protected override void OnEnable() => Current = this;

    protected override void OnDisable()
    {
        if (Current == this) Current = null;
    }

    protected internal override void Update()
    {
        if (!ReadsInput || Current != this) return;
        var pressed = Engine.Input.Input.GetMouseButton(0);
        if (Engine.Input.Input.GetMouseButtonDown(0)) pressed = true;
        Process(Engine.Input.Input.MousePosition, pressed, Engine.Input.Input.MouseScrollDelta, Engine.Input.Input.MousePresent || pressed,
            Engine.Input.Input.GetMouseButtonDown(0), Engine.Input.Input.GetMouseButtonUp(0));
    }

    /// <summary>
    /// One frame of the pointer: where it is, whether the button is held, the wheel movement and
    /// whether it is on the screen at all. Press and release this frame are taken from the change of
    /// <paramref name="pressed"/> unless given.
    /// </summary>
    public void Process(Vector2 position, bool pressed, Vector2 scroll, bool present = true, bool? pressedThisFrame = null, bool? releasedThisFrame = null)
    {
        UISystem.Update();
        var data = m_pointer ??= new PointerEventData(this);
        data.Reset();
        data.Delta = m_hasLast ? position - m_lastPosition : Vector2.Zero;
        data.Position = position;
        data.ScrollDelta = scroll;
        m_lastPosition = position;
        m_hasLast = true;
        bool down = pressedThisFrame ?? (pressed && !m_wasPressed);
        bool up = releasedThisFrame ?? (!pressed && m_wasPressed);
        m_wasPressed = pressed;

        GameObject? hit = null;
        if (present)
        {
            UISystem.RaycastAll(position, m_raycast);
            if (m_raycast.Count > 0)
            {
                data.PointerCurrentRaycast = m_raycast[0];
                hit = m_raycast[0].GameObject;
            }
            else data.PointerCurrentRaycast = null;
        }
        else data.PointerCurrentRaycast = null;

        if (down) Press(data, hit);
        if (up) Release(data, hit);
        HandleEnterExit(data, hit);
        if (!up) ProcessDrag(data);
        if (scroll != Vector2.Zero && hit != null)
        {
            var scrollTarget = ExecuteEvents.GetEventHandler<IScrollHandler>(hit);
            ExecuteEvents.ExecuteHierarchy(scrollTarget, data, ExecuteEvents.ScrollHandler);
        }
    }

    private void Press(PointerEventData data, GameObject? hit)
    {
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;
        HandleEnterExit(data, hit);
        if (hit != null && CurrentSelectedGameObject != null && ExecuteEvents.GetEventHandler<ISelectHandler>(hit) != CurrentSelectedGameObject)
            SetSelectedGameObject(null);
        var pressed = ExecuteEvents.ExecuteHierarchy(hit, data, ExecuteEvents.PointerDownHandler);
        pressed ??= ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        float time = (float)Engine.Loop.Time.UnscaledTime;
        if (pressed != null && pressed == data.LastPress && time - data.ClickTime < 0.3f) data.ClickCount++;
        else data.ClickCount = 1;
        data.ClickTime = time;
        data.PointerPress = pressed;
        data.RawPointerPress = hit;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (data.PointerDrag != null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDrag);
    }

    private void Release(PointerEventData data, GameObject? hit)
    {
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (data.PointerPress != null && data.PointerPress == clickHandler && data.EligibleForClick)
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClickHandler);
        else if (data.PointerDrag != null && data.Dragging)
            ExecuteEvents.ExecuteHierarchy(hit, data, ExecuteEvents.DropHandler);
        if (data.PointerDrag != null && data.Dragging) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
        data.EligibleForClick = false;
        data.LastPress = data.PointerPress;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.Dragging = false;
        data.PointerDrag = null;
    }

    private void ProcessDrag(PointerEventData data)
    {
        if (data.PointerDrag == null || data.PointerPress == null && data.RawPointerPress == null && !data.Dragging) return;
        if (!data.Dragging && ShouldStartDrag(data))
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
            data.Dragging = true;
        }
        if (!data.Dragging || data.Delta == Vector2.Zero) return;
        // Once dragging, the press no longer clicks; a press elsewhere than the dragged object is released.
        data.EligibleForClick = false;
        if (data.PointerPress != data.PointerDrag)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
    }

    private bool ShouldStartDrag(PointerEventData data) =>
        !data.UseDragThreshold || (data.PressPosition - data.Position).LengthSquared() >= (float)PixelDragThreshold * PixelDragThreshold;

    private static readonly List<GameObject> s_newHovered = new();

    /// <summary>Exit for the objects the pointer left, enter for those it came over (each object of the hit's chain with a handler).</summary>
    private void HandleEnterExit(PointerEventData data, GameObject? hit)
    {
        s_newHovered.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent) s_newHovered.Add(t.GameObject);
        for (int i = data.Hovered.Count - 1; i >= 0; i--)
        {
            var old = data.Hovered[i];
            if (s_newHovered.Contains(old) && !old.IsDestroyed) continue;
            data.Hovered.RemoveAt(i);
            ExecuteEvents.Execute(old, data, ExecuteEvents.PointerExitHandler);
        }
        for (int i = s_newHovered.Count - 1; i >= 0; i--)
        {
            var go = s_newHovered[i];
            if (data.Hovered.Contains(go)) continue;
            data.Hovered.Add(go);
            ExecuteEvents.Execute(go, data, ExecuteEvents.PointerEnterHandler);
        }
        data.PointerEnter = hit;
    }
}

/// <summary>
/// Receives every kind of UI event on its object and calls the callbacks configured for that kind.
/// Derived components override the handlers.
/// </summary>
public class EventTrigger : Component, IPointerEnterHandler, IPointerExitHandler, IDragHandler, IDropHandler, IPointerDownHandler,
    IPointerUpHandler, IPointerClickHandler, ISelectHandler, IDeselectHandler, IScrollHandler, IMoveHandler, IUpdateSelectedHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IEndDragHandler, ISubmitHandler, ICancelHandler
{
    public enum EventTriggerType
    {
        PointerEnter = 0, PointerExit = 1, PointerDown = 2, PointerUp = 3, PointerClick = 4, Drag = 5, Drop = 6, Scroll = 7,
        UpdateSelected = 8, Select = 9, Deselect = 10, Move = 11, InitializePotentialDrag = 12, BeginDrag = 13, EndDrag = 14,
        Submit = 15, Cancel = 16,
    }

    public sealed class Entry
    {
        public EventTriggerType eventID;
        public UIEvent<BaseEventData> callback = new();
    }

    public List<Entry> Triggers { get; } = new();

    protected internal override bool WantsLoop => false;

    private void Fire(EventTriggerType id, BaseEventData data)
    {
        foreach (var e in Triggers)
            if (e.eventID == id) e.callback.Invoke(data);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => Fire(EventTriggerType.PointerEnter, eventData);
    public virtual void OnPointerExit(PointerEventData eventData) => Fire(EventTriggerType.PointerExit, eventData);
    public virtual void OnDrag(PointerEventData eventData) => Fire(EventTriggerType.Drag, eventData);
    public virtual void OnDrop(PointerEventData eventData) => Fire(EventTriggerType.Drop, eventData);
    public virtual void OnPointerDown(PointerEventData eventData) => Fire(EventTriggerType.PointerDown, eventData);
    public virtual void OnPointerUp(PointerEventData eventData) => Fire(EventTriggerType.PointerUp, eventData);
    public virtual void OnPointerClick(PointerEventData eventData) => Fire(EventTriggerType.PointerClick, eventData);
    public virtual void OnSelect(BaseEventData eventData) => Fire(EventTriggerType.Select, eventData);
    public virtual void OnDeselect(BaseEventData eventData) => Fire(EventTriggerType.Deselect, eventData);
    public virtual void OnScroll(PointerEventData eventData) => Fire(EventTriggerType.Scroll, eventData);
    public virtual void OnMove(AxisEventData eventData) => Fire(EventTriggerType.Move, eventData);
    public virtual void OnUpdateSelected(BaseEventData eventData) => Fire(EventTriggerType.UpdateSelected, eventData);
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Fire(EventTriggerType.InitializePotentialDrag, eventData);
    public virtual void OnBeginDrag(PointerEventData eventData) => Fire(EventTriggerType.BeginDrag, eventData);
    public virtual void OnEndDrag(PointerEventData eventData) => Fire(EventTriggerType.EndDrag, eventData);
    public virtual void OnSubmit(BaseEventData eventData) => Fire(EventTriggerType.Submit, eventData);
    public virtual void OnCancel(BaseEventData eventData) => Fire(EventTriggerType.Cancel, eventData);
}
