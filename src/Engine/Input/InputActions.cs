/*
 * Turns the frame's mouse and keyboard state into named actions that raise started, performed and
 * canceled. An asset holds maps, a map holds actions and an action holds bindings, whose paths
 * InputControls parses once, at construction, into controls with read delegates. Enabling an
 * action puts it in the static list of InputSystem, and disabling takes it out. Input.BeginFrame
 * calls InputSystem.Update after it has settled the frame's buttons, keys and touch, so each
 * enabled action compares fresh readings with its last state. Handlers run inside that step, while
 * polling methods such as IsPressed return what the step stored.
 */
using System.Numerics;
using Engine.Platform;
using Engine.Serialization;

namespace Engine.Input;

/// <summary>
/// InputAction.Update tests only for Button, so Value and PassThrough actions are stepped in the
/// same way.
/// </summary>
public enum InputActionType { Button, Value, PassThrough }

/// <summary>
/// A button action goes from Waiting through Started to Performed, stays there while held, then
/// passes through Canceled back to Waiting. A value action stays Performed after its first reading
/// until it is disabled.
/// </summary>
public enum InputActionPhase { Disabled, Waiting, Started, Performed, Canceled }

/// <summary>What a listener of an action receives.</summary>
public readonly struct CallbackContext
{
    /// <summary>
    /// A boxed bool for a button action, a boxed Vector2 for a value action.
    /// </summary>
    private readonly object? m_value;

    internal CallbackContext(InputAction action, InputActionPhase phase, object? value, string? controlPath)
    {
        Action = action;
        Phase = phase;
        m_value = value;
        ControlPath = controlPath;
    }

    public InputAction Action { get; }
    public InputActionPhase Phase { get; }
    public string? ControlPath { get; }
    public bool Started => Phase == InputActionPhase.Started;
    public bool Performed => Phase == InputActionPhase.Performed;
    public bool Canceled => Phase == InputActionPhase.Canceled;

    /// <summary>
    /// Only the exact boxed type matches, with no conversion: a button's context answers
    /// ReadValue&lt;bool&gt;, a pointer position answers ReadValue&lt;Vector2&gt;, and any other T
    /// gives its default.
    /// </summary>
    public T ReadValue<T>() where T : struct => m_value is T t ? t : default;
    public bool ReadValueAsButton() => m_value is true;
}

/// <summary>
/// One binding of an action to a control, by control path ("&lt;Pointer&gt;/press", "&lt;Keyboard&gt;/numpad1"),
/// with the groups it belongs to (";"-separated). Built by hand it also serves as a binding mask: each of
/// its fields that is set must match, the rest match anything.
/// </summary>
public sealed class InputBinding
{
    public InputBinding(string? path = null, string? groups = null, string? action = null, string? id = null)
    {
        Path = path ?? string.Empty;
        Groups = groups ?? string.Empty;
        Action = action ?? string.Empty;
        Id = id ?? string.Empty;
        // Parsed once here, so the per-frame reads do no string work on the path. Null means
        // either a mask without a path or a path that names no known control, and actions skip
        // such a binding.
        Control = path == null ? null : InputControls.Parse(path);
    }

    public string Path { get; }
    public string Groups { get; }
    /// <summary>The name of the action the binding triggers.</summary>
    public string Action { get; }
    public string Id { get; }
    internal InputControls.Control? Control { get; }

    /// <summary>
    /// Leaves path, action and id unset, so only the group decides. A binding that lists no groups
    /// fails this mask.
    /// </summary>
    public static InputBinding MaskByGroup(string group) => new(groups: group);

    /// <summary>Whether <paramref name="binding"/> passes this binding taken as a mask.</summary>
    public bool Matches(InputBinding binding) =>
        (Path.Length == 0 || string.Equals(Path, binding.Path, StringComparison.OrdinalIgnoreCase))
        && (Groups.Length == 0 || SharesGroup(Groups, binding.Groups))
        && (Action.Length == 0 || string.Equals(Action, binding.Action, StringComparison.Ordinal))
        && (Id.Length == 0 || string.Equals(Id, binding.Id, StringComparison.Ordinal));

    // Walked as spans: actions ask this for each binding every frame.
    private static bool SharesGroup(string wanted, string groups)
    {
        // One shared name is enough: wanted "Touch;Pen" against "Keyboard; touch" matches, as
        // names are trimmed and case is ignored. Split yields ranges, which are applied to the
        // same span again to get the text.
        foreach (var w in wanted.AsSpan().Split(';'))
        {
            var one = wanted.AsSpan()[w].Trim();
            // Without this, a stray ";" in both lists would count as a shared group.
            if (one.IsEmpty) continue;
            foreach (var g in groups.AsSpan().Split(';'))
                if (one.Equals(groups.AsSpan()[g].Trim(), StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }
}

/// <summary>A device controls are read from. The desktop has the mouse (which is also the pointer and the one touch) and the keyboard.</summary>
public sealed class InputDevice
{
    /// <summary>
    /// Private, so the two static instances are the only devices and comparing references is enough
    /// to tell them apart.
    /// </summary>
    private InputDevice(string name) => Name = name;

    public string Name { get; }

    public static InputDevice Mouse { get; } = new("Mouse");
    public static InputDevice Keyboard { get; } = new("Keyboard");

    public override string ToString() => Name;
}

/// <summary>
/// A named action bound to keys or the pointer. A button action starts and performs when one of its
/// controls goes down and cancels when the last one is released; a value action performs whenever
/// its value changes.
/// </summary>
public sealed class InputAction
{
    private readonly List<InputBinding> m_bindings = new();
    /// <summary>
    /// m_pressed carries over from step to step and is what the next reading is compared with; the
    /// other two hold for one step and are cleared at the start of the next.
    /// </summary>
    private bool m_pressed, m_pressedThisFrame, m_releasedThisFrame;
    /// <summary>
    /// The last value reported, boxed; null from Enable until the first reading, so that reading
    /// counts as a change.
    /// </summary>
    private object? m_value;
    /// <summary>
    /// Set once started has been raised since the last Enable, so later changes raise performed
    /// only.
    /// </summary>
    private bool m_valueStarted;

    public InputAction(string name, InputActionType type = InputActionType.Button, string? binding = null, string? expectedControlType = null, string? id = null)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("An action needs a name.", nameof(name));
        Name = name;
        Type = type;
        ExpectedControlType = expectedControlType ?? string.Empty;
        Id = id ?? Guid.NewGuid().ToString();
        // Must follow the assignment of Name, which AddBinding copies into the binding.
        if (binding != null) AddBinding(binding);
    }

    public string Name { get; }
    public string Id { get; }
    public InputActionType Type { get; }
    public string ExpectedControlType { get; }
    public InputActionMap? ActionMap { get; internal set; }
    public IReadOnlyList<InputBinding> Bindings => m_bindings;
    public bool Enabled { get; private set; }
    public InputActionPhase Phase { get; private set; } = InputActionPhase.Disabled;

    public event Action<CallbackContext>? started;
    public event Action<CallbackContext>? performed;
    public event Action<CallbackContext>? canceled;

    public InputAction AddBinding(string path, string? id = null, string? groups = null)
    {
        var binding = new InputBinding(path, groups, Name, id ?? Guid.NewGuid().ToString());
        // The binding is kept all the same, so it still shows in Bindings and can sit beside
        // others that work.
        if (binding.Control == null) Log.Warning($"Input binding path '{path}' names no known control; it never triggers.");
        m_bindings.Add(binding);
        return this;
    }

    public void Enable()
    {
        if (Enabled) return;
        Enabled = true;
        Phase = InputActionPhase.Waiting;
        // A control already held at this moment counts as pressed, so started and performed wait
        // until it is released and pressed again. Starting from false would fire the action on the
        // next step, for example when the click that opened a menu is still down.
        m_pressed = AnyPressed(out _);
        // Forgetting the last value makes the first step report the current one, even if the
        // pointer has not moved since the action was last enabled.
        m_value = null;
        m_valueStarted = false;
        InputSystem.Add(this);
    }

    public void Disable()
    {
        if (!Enabled) return;
        // Taken before anything changes, because Raise overwrites Phase. An action still Waiting
        // ends without a canceled event.
        bool wasActive = Phase is InputActionPhase.Started or InputActionPhase.Performed;
        // Cleared before canceled is raised, so handlers already see the action as disabled and
        // its polling methods return false or default.
        Enabled = false;
        InputSystem.Remove(this);
        // Listeners that saw a start get their end here too. A button reports false, a value
        // action its last value, and the path is null because no control caused this.
        if (wasActive) Raise(canceled, InputActionPhase.Canceled, Type == InputActionType.Button ? false : m_value, null);
        Phase = InputActionPhase.Disabled;
        m_pressed = m_pressedThisFrame = m_releasedThisFrame = false;
    }

    public bool IsPressed() => Enabled && m_pressed;
    public bool WasPressedThisFrame() => Enabled && m_pressedThisFrame;
    public bool WasReleasedThisFrame() => Enabled && m_releasedThisFrame;

    public T ReadValue<T>() where T : struct
    {
        if (!Enabled) return default;
        // For a button, T may be bool (the pressed state) or float (1 or 0); other types give
        // default. The cast through object is needed because C# has no direct conversion from
        // float to an unconstrained struct T.
        if (Type == InputActionType.Button) return m_pressed is T b ? b : typeof(T) == typeof(float) ? (T)(object)(m_pressed ? 1f : 0f) : default;
        return m_value is T t ? t : default;
    }

    /// <summary>
    /// Called by InputSystem once per step, for enabled actions only. State is stored before the
    /// events are raised, so a handler that polls the action sees the new state.
    /// </summary>
    internal void Update()
    {
        m_pressedThisFrame = m_releasedThisFrame = false;
        if (Type == InputActionType.Button)
        {
            // All usable button bindings count as one switch. With space and enter bound: space
            // down starts and performs, enter down adds nothing, space up keeps it pressed, enter
            // up cancels. Swapping one for the other within a single frame raises nothing.
            bool now = AnyPressed(out var path);
            if (now && !m_pressed)
            {
                m_pressed = true;
                m_pressedThisFrame = true;
                Raise(started, InputActionPhase.Started, true, path);
                // A started handler may have disabled the action; performed must not follow the
                // canceled that Disable then raised.
                if (Enabled) Raise(performed, InputActionPhase.Performed, true, path);
            }
            else if (!now && m_pressed)
            {
                m_pressed = false;
                m_releasedThisFrame = true;
                // The path is null here, since AnyPressed found no control down.
                Raise(canceled, InputActionPhase.Canceled, false, path);
                // A canceled handler may have disabled the action, and then Phase must stay
                // Disabled.
                if (Enabled) Phase = InputActionPhase.Waiting;
            }
            return;
        }

        // The first usable value binding decides alone: both ways out of the loop body after a
        // reading are returns, so later bindings are read only when earlier ones are masked out or
        // are not value controls.
        foreach (var b in m_bindings)
        {
            if (b.Control is not { IsValue: true } control || !IsInUse(b)) continue;
            var read = control.ReadVector();
            // Compared unboxed: the pointer is read every frame and seldom moves.
            if (m_value is Vector2 last && last == read) return;
            object value = read;
            // Stored ahead of the events so that ReadValue inside a handler agrees with the
            // context it was given. After Enable, a pointer at (3, 4) raises started and
            // performed; staying at (3, 4) raises nothing; moving to (5, 4) raises performed only.
            m_value = value;
            if (!m_valueStarted) { m_valueStarted = true; Raise(started, InputActionPhase.Started, value, b.Path); }
            if (Enabled) Raise(performed, InputActionPhase.Performed, value, b.Path);
            return;
        }
    }

    /// <summary>
    /// Gives the path of the first pressed binding in the order they were added, or null if none is
    /// down. Value controls are passed over, so a position binding cannot press a button action.
    /// </summary>
    private bool AnyPressed(out string? path)
    {
        foreach (var b in m_bindings)
            if (b.Control is { IsValue: false } c && IsInUse(b) && c.ReadButton()) { path = b.Path; return true; }
        path = null;
        return false;
    }

    // The set's binding mask and device list are read each frame, so changing either takes effect on
    // the next frame, and a button held through a binding that is masked out is released.
    private bool IsInUse(InputBinding binding)
    {
        // An action made outside a map, or whose map has no asset, has no mask or device list to
        // obey.
        var asset = ActionMap?.Asset;
        if (asset == null) return true;
        if (asset.BindingMask is { } mask && !mask.Matches(binding)) return false;
        // Control is not null here because both callers test it before they call IsInUse. An empty
        // list contains no device, so it turns off every binding.
        if (asset.Devices is { } devices && !Contains(devices, binding.Control!.Device)) return false;
        return true;
    }

    private static bool Contains(IReadOnlyList<InputDevice> devices, InputDevice device)
    {
        for (int i = 0; i < devices.Count; i++)
            if (devices[i] == device) return true;
        return false;
    }

    /// <summary>
    /// Sets Phase even when nobody listens, since Disable and polling code depend on it.
    /// </summary>
    private void Raise(Action<CallbackContext>? handlers, InputActionPhase phase, object? value, string? path)
    {
        Phase = phase;
        if (handlers == null) return;
        var context = new CallbackContext(this, phase, value, path);
        // Handlers are called one by one so that an exception from one is logged and the rest
        // still run; invoking the delegate directly would stop at the first throw. The invocation
        // list is also fixed, so subscribing or unsubscribing in a handler takes effect from the
        // next event.
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<CallbackContext>)h)(context); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    public override string ToString() => ActionMap != null ? $"{ActionMap.Name}/{Name}" : Name;
}

/// <summary>A named group of actions enabled and disabled together.</summary>
public sealed class InputActionMap
{
    private readonly List<InputAction> m_actions = new();

    public InputActionMap(string name, string? id = null)
    {
        Name = name;
        Id = id ?? Guid.NewGuid().ToString();
    }

    public string Name { get; }
    public string Id { get; }
    public InputActionAsset? Asset { get; internal set; }
    public IReadOnlyList<InputAction> Actions => m_actions;
    /// <summary>
    /// True only when every action is enabled, so disabling a single one makes it false. The count
    /// test is needed because All is true for an empty list.
    /// </summary>
    public bool Enabled => m_actions.Count > 0 && m_actions.All(a => a.Enabled);

    public InputAction AddAction(string name, InputActionType type = InputActionType.Button, string? binding = null, string? expectedControlType = null, string? id = null)
    {
        // Names are unique within a map, which lets FindAction and the bindings in JSON refer to
        // an action by name alone. The comparison is case-sensitive.
        if (m_actions.Any(a => a.Name == name)) throw new ArgumentException($"Map '{Name}' already has an action '{name}'.", nameof(name));
        var action = new InputAction(name, type, binding, expectedControlType, id) { ActionMap = this };
        m_actions.Add(action);
        return action;
    }

    public InputAction? FindAction(string name, bool throwIfNotFound = false)
    {
        var a = m_actions.FirstOrDefault(x => x.Name == name);
        if (a == null && throwIfNotFound) throw new ArgumentException($"No action '{name}' in map '{Name}'.", nameof(name));
        return a;
    }

    public void Enable() { foreach (var a in m_actions) a.Enable(); }
    public void Disable() { foreach (var a in m_actions) a.Disable(); }
}

/// <summary>
/// A set of action maps, built by code or from a JSON description:
/// {"name", "maps": [{"name", "id", "actions": [{"name", "type", "id", "expectedControlType"}],
/// "bindings": [{"id", "path", "groups", "action"}]}], "controlSchemes": []}.
/// </summary>
public sealed class InputActionAsset : IDisposable
{
    private readonly List<InputActionMap> m_maps = new();

    public InputActionAsset(string name = "") { Name = name; }

    public string Name { get; }
    public IReadOnlyList<InputActionMap> ActionMaps => m_maps;
    /// <summary>
    /// Names only, filled by FromJson; they do not filter bindings by themselves. BindingMask and
    /// Devices do that.
    /// </summary>
    public IReadOnlyList<string> ControlSchemes { get; private set; } = [];

    /// <summary>When set, only the bindings it matches trigger the set's actions.</summary>
    public InputBinding? BindingMask { get; set; }

    private InputDevice[]? m_devices;

    /// <summary>When set, only controls of these devices trigger the set's actions (an empty list: none); null: every device.</summary>
    public IReadOnlyList<InputDevice>? Devices
    {
        get => m_devices;
        // A copy, so a list changed later by its owner does not change what the actions read.
        set => m_devices = value?.ToArray();
    }

    /// <summary>
    /// Evaluated anew on each enumeration, in map order and then action order.
    /// </summary>
    public IEnumerable<InputAction> Actions => m_maps.SelectMany(m => m.Actions);

    public InputActionMap AddActionMap(string name, string? id = null)
    {
        // A unique name keeps "map/action" lookups unambiguous.
        if (m_maps.Any(m => m.Name == name)) throw new ArgumentException($"The asset already has a map '{name}'.", nameof(name));
        var map = new InputActionMap(name, id) { Asset = this };
        m_maps.Add(map);
        return map;
    }

    public InputActionMap? FindActionMap(string name, bool throwIfNotFound = false)
    {
        var m = m_maps.FirstOrDefault(x => x.Name == name);
        if (m == null && throwIfNotFound) throw new ArgumentException($"No action map '{name}'.", nameof(name));
        return m;
    }

    /// <summary>An action by "map/action", or by its name alone in the first map that has it.</summary>
    public InputAction? FindAction(string nameOrPath, bool throwIfNotFound = false)
    {
        InputAction? found;
        int slash = nameOrPath.IndexOf('/');
        // Splits at the first slash: "ui/tab/next" looks in map "ui" for action "tab/next". An
        // action name that contains a slash can therefore be found only with its map in front. A
        // missing map gives null here, and the throw below then reports the whole path.
        if (slash >= 0) found = FindActionMap(nameOrPath[..slash])?.FindAction(nameOrPath[(slash + 1)..]);
        else found = m_maps.Select(m => m.FindAction(nameOrPath)).FirstOrDefault(a => a != null);
        if (found == null && throwIfNotFound) throw new ArgumentException($"No action '{nameOrPath}'.", nameof(nameOrPath));
        return found;
    }

    public bool Contains(InputAction action) => m_maps.Any(m => m.Actions.Contains(action));

    public void Enable() { foreach (var m in m_maps) m.Enable(); }
    public void Disable() { foreach (var m in m_maps) m.Disable(); }
    /// <summary>
    /// Enabled actions are held by the static list in InputSystem, so without this they would go on
    /// being stepped and calling their handlers after the owner is done with the asset. Nothing
    /// else is released, and the asset can be enabled again.
    /// </summary>
    public void Dispose() => Disable();

    /// <summary>Builds an asset from its JSON description; a malformed description throws <see cref="FormatException"/>.</summary>
    public static InputActionAsset FromJson(string json)
    {
        if (!Json.TryDeserialize<AssetRecord>(json, out var record, out var error) || record == null)
            throw new FormatException($"Input action description could not be read: {error}");
        // The result is returned disabled; the caller enables the asset, a map or single actions.
        // A repeated map or action name surfaces as the ArgumentException of AddActionMap or
        // AddAction.
        var asset = new InputActionAsset(record.name ?? string.Empty);
        foreach (var m in record.maps ?? [])
        {
            if (string.IsNullOrEmpty(m.name)) throw new FormatException("An action map has no name.");
            var map = asset.AddActionMap(m.name, m.id);
            foreach (var a in m.actions ?? [])
            {
                if (string.IsNullOrEmpty(a.name)) throw new FormatException($"An action of map '{m.name}' has no name.");
                // A missing or unknown type falls back to Button; "value" and "Value" both give
                // Value.
                var type = Enum.TryParse<InputActionType>(a.type, ignoreCase: true, out var t) ? t : InputActionType.Button;
                map.AddAction(a.name, type, null, a.expectedControlType, a.id);
            }
            // Runs after the map's actions exist, because each binding is attached to one of them
            // by name. Actions of other maps are not searched.
            foreach (var b in m.bindings ?? [])
            {
                // Skipped before the action name is checked, so an entry without a path never
                // fails the load. A path that is present but unknown only logs a warning in
                // AddBinding.
                if (string.IsNullOrEmpty(b.path)) continue;
                var action = map.FindAction(b.action ?? string.Empty)
                    ?? throw new FormatException($"A binding of map '{m.name}' names the unknown action '{b.action}'.");
                action.AddBinding(b.path, b.id, b.groups);
            }
        }
        asset.ControlSchemes = (record.controlSchemes ?? []).Select(s => s.name ?? string.Empty).ToList();
        return asset;
    }

    /// <summary>
    /// Field names are the keys of the JSON description. FromJson reads a null list as empty, so
    /// any of the lists may be left out.
    /// </summary>
    private sealed class AssetRecord
    {
        public string? name = null;
        public List<MapRecord>? maps = null;
        public List<SchemeRecord>? controlSchemes = null;
    }

    private sealed class MapRecord
    {
        public string? name = null;
        public string? id = null;
        public List<ActionRecord>? actions = null;
        public List<BindingRecord>? bindings = null;
    }

    private sealed class ActionRecord
    {
        public string? name = null;
        public string? type = null;
        public string? id = null;
        public string? expectedControlType = null;
    }

    private sealed class BindingRecord
    {
        public string? id = null;
        public string? path = null;
        public string? groups = null;
        public string? action = null;
    }

    private sealed class SchemeRecord
    {
        public string? name = null;
    }
}

/// <summary>Steps the enabled actions once per frame, after the raw input of the frame is known.</summary>
public static class InputSystem
{
    /// <summary>
    /// Holds the enabled actions, in the order they were enabled, which is also the order they are
    /// stepped in.
    /// </summary>
    private static readonly List<InputAction> s_actions = new();

    /// <summary>
    /// An action listed twice would be stepped twice a frame, and the second step would clear its
    /// pressed and released flags.
    /// </summary>
    internal static void Add(InputAction a) { if (!s_actions.Contains(a)) s_actions.Add(a); }
    internal static void Remove(InputAction a) => s_actions.Remove(a);

    // A copy to walk, kept between frames: actions may be enabled or disabled by the handlers they call.
    private static readonly List<InputAction> s_stepping = new();

    internal static void Update()
    {
        s_stepping.AddRange(s_actions);
        try
        {
            // Enabled is tested again for each action because a handler called earlier in this
            // loop may have disabled it. One enabled during the loop is not in the copy and is
            // first stepped in the next frame.
            foreach (var a in s_stepping)
                if (a.Enabled) a.Update();
        }
        finally
        {
            // Emptied even when a step throws; leftovers would be stepped again beside the new
            // copy next frame.
            s_stepping.Clear();
        }
    }

    internal static void Reset()
    {
        // Walks a copy because Disable removes the action from s_actions. Active actions raise
        // canceled on the way, so handlers can run during a reset.
        foreach (var a in s_actions.ToArray()) a.Disable();
        s_actions.Clear();
    }
}

/// <summary>Control paths the desktop has: the pointer (the mouse) and the keyboard.</summary>
internal static class InputControls
{
    /// <summary>
    /// IsValue tells which delegate carries the reading: ReadVector when true, ReadButton when
    /// false. The other is a stub that returns zero or false. The delegates read the current
    /// frame's view in Input, not the raw state.
    /// </summary>
    internal sealed record Control(InputDevice Device, bool IsValue, Func<bool> ReadButton, Func<Vector2> ReadVector);

    private static readonly Dictionary<string, KeyCode> s_keys = BuildKeys();

    /// <summary>
    /// Expects "&lt;Device&gt;/control" and returns null for anything it does not know. Device and
    /// pointer control names are case-sensitive, while keyboard key names are not.
    /// </summary>
    public static Control? Parse(string path)
    {
        if (!path.StartsWith('<')) return null;
        int close = path.IndexOf('>');
        // The length test keeps path[close + 1] in range. For "<Keyboard>/a", close is 9, the
        // slash is at 10 and the control starts at 11; "<Keyboard>" has length 10, and 11 > 10
        // rejects it.
        if (close < 0 || close + 2 > path.Length || path[close + 1] != '/') return null;
        var device = path[1..close];
        var control = path[(close + 2)..];
        switch (device)
        {
            // All three names lead to the one Mouse device, so a device list holding Mouse also
            // lets touchscreen bindings through.
            case "Pointer" or "Mouse" or "Touchscreen":
                return control switch
                {
                    "press" or "leftButton" or "primaryTouch/press" => Button(InputDevice.Mouse, () => Input.GetMouseButton(0)),
                    "rightButton" => Button(InputDevice.Mouse, () => Input.GetMouseButton(1)),
                    "middleButton" => Button(InputDevice.Mouse, () => Input.GetMouseButton(2)),
                    "position" or "primaryTouch/position" => new Control(InputDevice.Mouse, true, static () => false, static () => Input.MousePosition),
                    _ => null,
                };
            case "Keyboard":
                return s_keys.TryGetValue(control, out var key) ? Button(InputDevice.Keyboard, () => Input.GetKey(key)) : null;
            default:
                return null;
        }
    }

    private static Control Button(InputDevice device, Func<bool> read) => new(device, false, read, static () => Vector2.Zero);

    private static Dictionary<string, KeyCode> BuildKeys()
    {
        var d = new Dictionary<string, KeyCode>(StringComparer.OrdinalIgnoreCase);
        // Relies on KeyCode listing A to Z without gaps: 'c' is 2 past 'a' and gives KeyCode.A +
        // 2. The digits, keypad digits and F1 to F12 below need the same unbroken order.
        for (char c = 'a'; c <= 'z'; c++) d[c.ToString()] = KeyCode.A + (c - 'a');
        for (int i = 0; i <= 9; i++)
        {
            d[i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = KeyCode.Alpha0 + i;
            d["numpad" + i] = KeyCode.Keypad0 + i;
        }
        // Counts from 1, hence the i - 1: "f5" gives KeyCode.F1 + 4.
        for (int i = 1; i <= 12; i++) d["f" + i] = KeyCode.F1 + (i - 1);
        (string, KeyCode)[] named =
        [
            ("numpadPlus", KeyCode.KeypadPlus), ("numpadMinus", KeyCode.KeypadMinus), ("numpadMultiply", KeyCode.KeypadMultiply),
            ("numpadDivide", KeyCode.KeypadDivide), ("numpadPeriod", KeyCode.KeypadPeriod), ("numpadEnter", KeyCode.KeypadEnter),
            ("escape", KeyCode.Escape), ("space", KeyCode.Space), ("enter", KeyCode.Return), ("backspace", KeyCode.Backspace),
            ("tab", KeyCode.Tab), ("delete", KeyCode.Delete), ("insert", KeyCode.Insert), ("home", KeyCode.Home), ("end", KeyCode.End),
            ("pageUp", KeyCode.PageUp), ("pageDown", KeyCode.PageDown), ("upArrow", KeyCode.UpArrow), ("downArrow", KeyCode.DownArrow),
            ("leftArrow", KeyCode.LeftArrow), ("rightArrow", KeyCode.RightArrow), ("minus", KeyCode.Minus), ("equals", KeyCode.Equals),
            ("comma", KeyCode.Comma), ("period", KeyCode.Period), ("slash", KeyCode.Slash), ("semicolon", KeyCode.Semicolon),
            ("quote", KeyCode.Quote), ("leftBracket", KeyCode.LeftBracket), ("rightBracket", KeyCode.RightBracket),
            ("backslash", KeyCode.Backslash), ("backquote", KeyCode.BackQuote), ("leftShift", KeyCode.LeftShift),
            ("rightShift", KeyCode.RightShift), ("leftCtrl", KeyCode.LeftControl), ("rightCtrl", KeyCode.RightControl),
            ("leftAlt", KeyCode.LeftAlt), ("rightAlt", KeyCode.RightAlt),
        ];
        foreach (var (n, k) in named) d[n] = k;
        return d;
    }
}
