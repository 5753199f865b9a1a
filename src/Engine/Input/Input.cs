using System.Numerics;
using Engine.Rendering;

namespace Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen: the mouse's left button on the desktop.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase)
{
    /// <summary>The world point under the finger, through the given camera or the main one.</summary>
    public Vector2 WorldPosition(Camera? camera = null) => Input.ScreenToWorld(Position, camera);
}

/// <summary>
/// What the player does this frame. The backend writes the raw state (<see cref="SetPointer"/>,
/// <see cref="SetKey"/>) before a frame and <see cref="BeginFrame"/> turns it into this frame's
/// presses, releases and touch phases. Positions are logical screen pixels from the bottom-left.
/// The mouse is the one touch: a held left button is a touch that began, moved and ended.
/// </summary>
public static class Input
{
    private const int ButtonCount = 3;
    private static readonly int s_keyCount = Enum.GetValues<KeyCode>().Length;

    // Written by the backend, possibly several times before a frame.
    private static Vector2 s_rawPointer;
    private static readonly bool[] s_rawButtons = new bool[ButtonCount];
    private static readonly bool[] s_rawKeys = new bool[s_keyCount];
    private static readonly bool[] s_rawKeyPressedSinceFrame = new bool[s_keyCount];
    private static readonly bool[] s_rawButtonPressedSinceFrame = new bool[ButtonCount];
    private static bool s_rawPointerPresent;
    private static Vector2 s_rawScroll;

    // This frame's view.
    private static Vector2 s_pointer, s_previousPointer;
    private static readonly bool[] s_buttons = new bool[ButtonCount], s_buttonsDown = new bool[ButtonCount], s_buttonsUp = new bool[ButtonCount];
    private static readonly bool[] s_keys = new bool[s_keyCount], s_keysDown = new bool[s_keyCount], s_keysUp = new bool[s_keyCount];
    private static Touch? s_touch;
    private static bool s_touchHeld;

    public static Vector2 MousePosition => s_pointer;

    /// <summary>Wheel movement this frame (y up is away from the player), in notches.</summary>
    public static Vector2 MouseScrollDelta { get; private set; }
    public static bool MousePresent { get; private set; }

    /// <summary>Only the first touch counts in this game; kept so start-up code can switch it as on a phone.</summary>
    public static bool MultiTouchEnabled { get; set; }

    public static int TouchCount => s_touch.HasValue ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || s_touch is not { } t) throw new ArgumentOutOfRangeException(nameof(index), "There is no such touch.");
        return t;
    }

    public static bool GetMouseButton(int button) => (uint)button < ButtonCount && s_buttons[button];
    public static bool GetMouseButtonDown(int button) => (uint)button < ButtonCount && s_buttonsDown[button];
    public static bool GetMouseButtonUp(int button) => (uint)button < ButtonCount && s_buttonsUp[button];

    public static bool GetKey(KeyCode key) => s_keys[(int)key];
    public static bool GetKeyDown(KeyCode key) => s_keysDown[(int)key];
    public static bool GetKeyUp(KeyCode key) => s_keysUp[(int)key];

    public static bool AnyKeyDown => s_keysDown.Any(k => k) || s_buttonsDown.Any(b => b);

    /// <summary>The device's back key (Escape on the desktop) went down this frame.</summary>
    public static bool BackKeyDown => s_keysDown[(int)KeyCode.Escape];

    /// <summary>A screen point in the world, through the given camera or the main one (or as it is without cameras).</summary>
    public static Vector2 ScreenToWorld(Vector2 screen, Camera? camera = null)
    {
        camera ??= Camera.Main ?? (Camera.AllCameras.Count > 0 ? Camera.AllCameras[0] : null);
        return camera?.ScreenToWorldPoint(screen) ?? screen;
    }

    // ---- backend side ----

    public static void SetPointer(Vector2 position, bool present = true)
    {
        s_rawPointer = position;
        s_rawPointerPresent = present;
    }

    /// <summary>Adds wheel movement since the last frame.</summary>
    public static void SetScroll(Vector2 delta) => s_rawScroll += delta;

    public static void SetMouseButton(int button, bool pressed)
    {
        if ((uint)button >= ButtonCount) return;
        if (pressed && !s_rawButtons[button]) s_rawButtonPressedSinceFrame[button] = true;
        s_rawButtons[button] = pressed;
    }

    public static void SetKey(KeyCode key, bool pressed)
    {
        if (key == KeyCode.None) return;
        if (pressed && !s_rawKeys[(int)key]) s_rawKeyPressedSinceFrame[(int)key] = true;
        s_rawKeys[(int)key] = pressed;
    }

    /// <summary>
    /// Turns the raw state into this frame's view. A press and release that both happened between two
    /// frames still counts as a press in this frame (and a release in the next).
    /// </summary>
    public static void BeginFrame()
    {
        s_previousPointer = s_pointer;
        s_pointer = s_rawPointer;
        MousePresent = s_rawPointerPresent;
        MouseScrollDelta = s_rawScroll;
        s_rawScroll = Vector2.Zero;
        Advance(s_rawButtons, s_rawButtonPressedSinceFrame, s_buttons, s_buttonsDown, s_buttonsUp);
        Advance(s_rawKeys, s_rawKeyPressedSinceFrame, s_keys, s_keysDown, s_keysUp);
        UpdateTouch();
        InputSystem.Update();
    }

    /// <summary>This frame's held, down and up states of buttons or keys from their raw state.</summary>
    private static void Advance(bool[] raw, bool[] pressedSinceFrame, bool[] held, bool[] down, bool[] up)
    {
        for (int i = 0; i < raw.Length; i++)
        {
            bool was = held[i];
            bool now = raw[i] || (pressedSinceFrame[i] && !was);
            down[i] = now && !was;
            up[i] = !now && was;
            held[i] = now;
            pressedSinceFrame[i] = false;
        }
    }

    private static void UpdateTouch()
    {
        bool held = s_buttons[0];
        if (held)
        {
            var phase = !s_touchHeld ? TouchPhase.Began : s_pointer != s_previousPointer ? TouchPhase.Moved : TouchPhase.Stationary;
            var delta = s_touchHeld ? s_pointer - s_previousPointer : Vector2.Zero;
            s_touch = new Touch(0, s_pointer, delta, phase);
        }
        else if (s_touchHeld)
        {
            s_touch = new Touch(0, s_pointer, s_pointer - s_previousPointer, TouchPhase.Ended);
        }
        else
        {
            s_touch = null;
        }
        s_touchHeld = held;
    }

    /// <summary>Forgets all state (a new run or test).</summary>
    public static void Reset()
    {
        s_rawPointer = s_pointer = s_previousPointer = Vector2.Zero;
        s_rawPointerPresent = MousePresent = false;
        s_rawScroll = Vector2.Zero;
        MouseScrollDelta = Vector2.Zero;
        foreach (var a in new[] { s_rawButtons, s_rawButtonPressedSinceFrame, s_buttons, s_buttonsDown, s_buttonsUp, s_rawKeys, s_rawKeyPressedSinceFrame, s_keys, s_keysDown, s_keysUp })
            Array.Clear(a);
        s_touch = null;
        s_touchHeld = false;
        InputSystem.Reset();
    }
}
