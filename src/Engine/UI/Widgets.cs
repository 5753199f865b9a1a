/*
 * Turns pointer events into the look and values of the UI controls. A shared base keeps the
 * pointer flags, works out one state from them and from interactability, and tints the target
 * graphic when that state differs from the last one shown. The button, toggle and slider build on
 * it and check interactability again when input arrives. The toggle and slider pass each new value
 * through one private Set, which stores it, updates the visuals and only then raises the event.
 * Subclasses that override the enable or pointer-down hooks call the base version first, so the
 * tint keeps working.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Colours of a selectable's target graphic in each state, multiplied into its tint.</summary>
public struct ColorBlock
{
    public Color NormalColor, HighlightedColor, PressedColor, SelectedColor, DisabledColor;
    public float ColorMultiplier, FadeDuration;

    /// <summary>
    /// A zeroed struct would have a ColorMultiplier of 0 and scale each tint to nothing, so start
    /// from this and change single fields.
    /// </summary>
    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0.96f, 0.96f, 0.96f),
        PressedColor = new Color(0.78f, 0.78f, 0.78f),
        SelectedColor = new Color(0.96f, 0.96f, 0.96f),
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1,
        FadeDuration = 0.1f,
    };
}

/// <summary>
/// A UI control that can be used or not (its own flag and every canvas group above it), and shows
/// its state — normal, highlighted under the pointer, pressed, disabled — by tinting its target graphic.
/// </summary>
public class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }
    public enum TransitionKind { None, ColorTint }

    private bool m_interactable = true;
    private bool m_pointerInside, m_pointerDown;
    /// <summary>
    /// The state last painted. The value -1 matches no member of the enum, so the next ApplyState
    /// cannot take its early return and has to paint.
    /// </summary>
    private SelectionState m_shown = (SelectionState)(-1);

    public Graphic? TargetGraphic { get; set; }
    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    public TransitionKind Transition { get; set; } = TransitionKind.ColorTint;

    /// <summary>Whether the control takes input; its groups above may still forbid it.</summary>
    public bool Interactable
    {
        get => m_interactable;
        set { if (m_interactable != value) { m_interactable = value; ApplyState(instant: false); } }
    }

    /// <summary>Whether the control and every canvas group above it allow use now.</summary>
    public bool IsInteractable() => m_interactable && CanvasGroup.InputOf(Transform).Interactable;

    /// <summary>
    /// The order of the tests is the priority: disabled beats pressed, and pressed beats
    /// highlighted. A press that slides off the control still reads Pressed until the button is
    /// released, because leaving clears only the inside flag.
    /// </summary>
    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (m_pointerDown) return SelectionState.Pressed;
            if (m_pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected override void Awake()
    {
        // A graphic assigned before Awake is kept; otherwise one on the same object is used. Null
        // is allowed and means no tinting.
        TargetGraphic ??= GameObject.GetComponent<Graphic>();
    }

    protected override void OnEnable() => ApplyState(instant: true);

    protected override void OnDisable()
    {
        // Forget the pointer, so that the control does not come back highlighted or pressed from a
        // gesture that began before it was disabled.
        m_pointerInside = m_pointerDown = false;
        // White is the neutral factor for a multiplied tint, so the graphic returns to its own
        // colour at once.
        TargetGraphic?.CrossFadeColor(Color.White, 0);
        m_shown = (SelectionState)(-1);
    }

    // Groups above can change without telling; the shown state follows them each frame.
    protected internal override void LateUpdate() => ApplyState(instant: false);

    /// <summary>
    /// Runs from events and once per frame, so it must be cheap when nothing changed: it returns
    /// before touching the graphic if the state is the one already shown. While inactive it records
    /// nothing, and OnEnable catches up.
    /// </summary>
    private void ApplyState(bool instant)
    {
        if (!IsActiveAndEnabled) return;
        var state = CurrentSelectionState;
        if (state == m_shown) return;
        m_shown = state;
        if (Transition != TransitionKind.ColorTint || TargetGraphic == null) return;
        var c = Colors;
        var color = state switch
        {
            SelectionState.Highlighted => c.HighlightedColor,
            SelectionState.Pressed => c.PressedColor,
            SelectionState.Selected => c.SelectedColor,
            SelectionState.Disabled => c.DisabledColor,
            _ => c.NormalColor,
        } * c.ColorMultiplier;
        TargetGraphic.CrossFadeColor(color, instant ? 0 : c.FadeDuration, true, true);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { m_pointerInside = true; ApplyState(false); }
    public virtual void OnPointerExit(PointerEventData eventData) { m_pointerInside = false; ApplyState(false); }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        m_pointerDown = true;
        ApplyState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        m_pointerDown = false;
        ApplyState(false);
    }

    public virtual void OnSelect(BaseEventData eventData) { }
    public virtual void OnDeselect(BaseEventData eventData) { }
}

/// <summary>A pressable control: a click on it while it is interactable raises <see cref="OnClick"/>.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        // Interactability is checked at the click itself, since a group above may have changed
        // after the press.
        if (eventData.Button != PointerEventData.InputButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}

/// <summary>An on/off control: a click flips it; its graphic (a check mark) shows while it is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool m_isOn;

    /// <summary>Shown while on.</summary>
    public Graphic? Graphic { get; set; }

    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => m_isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        // An unchanged value raises no event, but the graphic is still refreshed, which covers one
        // assigned after the value was set.
        if (m_isOn == value) { ShowGraphic(); return; }
        // Stored and shown before the event, so a listener that reads IsOn sees the new value.
        m_isOn = value;
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (Graphic != null) Graphic.CrossFadeColor(m_isOn ? Color.White : Color.Clear, 0);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }
}

/// <summary>
/// A value between a minimum and a maximum chosen by pressing or dragging along a track: the fill
/// rectangle grows to the value and the handle sits at it.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    private float m_min, m_max = 1, m_value;
    private bool m_wholeNumbers;

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>
    /// Changing a bound or the rounding refits the current value without raising OnValueChanged.
    /// With the range 0 to 1 and value 0, setting MinValue to 5 gives 1; setting MaxValue to 10
    /// then gives 5.
    /// </summary>
    public float MinValue { get => m_min; set { m_min = value; Set(m_value, false); } }
    public float MaxValue { get => m_max; set { m_max = value; Set(m_value, false); } }
    public bool WholeNumbers { get => m_wholeNumbers; set { m_wholeNumbers = value; Set(m_value, false); } }

    public float Value { get => m_value; set => Set(value, true); }

    public float NormalizedValue
    {
        // An empty range reads as 0 instead of dividing by zero. For 10 to 20, a value of 15 reads
        // 0.5, and writing 0.25 sets 12.5.
        get => m_max == m_min ? 0 : (m_value - m_min) / (m_max - m_min);
        set => Value = m_min + (m_max - m_min) * value;
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float value, bool notify)
    {
        // The bounds are sorted because Math.Clamp throws when the minimum exceeds the maximum,
        // which can happen while the two are set one after the other.
        float lo = Math.Min(m_min, m_max), hi = Math.Max(m_min, m_max);
        // NaN and both infinities become the lower bound, so the stored value stays finite as long
        // as the bounds are.
        float v = float.IsFinite(value) ? Math.Clamp(value, lo, hi) : lo;
        // Halves round to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        if (m_wholeNumbers) v = MathF.Round(v);
        bool changed = v != m_value;
        m_value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>
    /// Works through anchors, as fractions of the parent. At 0.3 a left-to-right fill spans 0 to
    /// 0.3; right-to-left flips n to 0.7 and the fill spans 0.7 to 1.
    /// </summary>
    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (Reversed) n = 1 - n;
        int axis = Axis;
        if (FillRect != null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            if (Reversed) min = SetAxis(min, axis, n); else max = SetAxis(max, axis, n);
            FillRect.AnchorMin = min; FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            // Both anchors get the same n along the track, pinning the handle to that point, while
            // across the track they stay at 0 and 1.
            var min = SetAxis(Vector2.Zero, axis, n);
            var max = SetAxis(Vector2.One, axis, n);
            HandleRect.AnchorMin = min; HandleRect.AnchorMax = max;
        }
    }

    private static Vector2 SetAxis(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) UpdateDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) UpdateDrag(eventData);
    }

    /// <summary>
    /// Lets small movements count as a drag from the start, so the handle follows the pointer
    /// closely.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    /// <summary>The value under the pointer, along the track (the handle's or fill's parent).</summary>
    private void UpdateDrag(PointerEventData eventData)
    {
        // Measured against the parent, because the handle and fill move with the value and would
        // shift the scale during a drag.
        var track = (HandleRect ?? FillRect)?.ParentRect ?? GameObject.GetComponent<RectTransform>();
        if (track == null) return;
        var canvas = track.GameObject.GetComponentInParent<Canvas>();
        var world = canvas != null ? canvas.ScreenToWorld(eventData.Position) : eventData.Position;
        var local = track.Transform.InverseTransformPoint(world);
        var r = track.Rect;
        int axis = Axis;
        float span = r.Size[axis];
        // A track without length has no position to read, and dividing by it would give no usable
        // number.
        if (span <= 0) return;
        // On a track from -100 to 100, a local position of 50 gives 150 / 200 = 0.75, or 0.25 when
        // reversed. A pointer beyond either end holds the value at that end.
        float n = Math.Clamp((local[axis] - r.Min[axis]) / span, 0, 1);
        NormalizedValue = Reversed ? 1 - n : n;
    }
}
