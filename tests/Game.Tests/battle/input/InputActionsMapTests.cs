/*
 * Checks InputActionsMap, a wrapper round four action maps, partly through simulated keys and
 * mouse buttons. The input state is static, so the constructor and Dispose both reset it to keep
 * one test's keys out of the next. A test that needs input sets a key or button, calls BeginFrame
 * so the enabled maps react, then reads what a Listener or a performed handler recorded. The
 * remaining tests compare names, binding paths and identifiers and need no frames.
 */
using Engine.Input;
using Gameplay.Battle;
using Xunit;

namespace Game.Tests.Battle.Input;

public sealed class InputActionsMapTests : IDisposable
{
    private readonly InputActionsMap m_map = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, and the field initialiser has already made
    /// the map when this body clears the static input.
    /// </summary>
    public InputActionsMapTests() => Engine.Input.Input.Reset();

    public void Dispose()
    {
        m_map.Dispose();
        Engine.Input.Input.Reset();
    }

    [Fact]
    public void TheFourMapsStandInOrderWithTheirActions()
    {
        // The lists are compared item by item, so reordering a map or an action fails here just as
        // renaming one does.
        Assert.Equal(["Analytics", "Gameplay", "MouseRecorder", "Debug"], m_map.asset.ActionMaps.Select(m => m.Name));
        Assert.Equal(
            ["OnSubmitForm", "OnStartEditing", "NextPointer", "Speed0", "Speed01", "Speed05", "SpeedReset", "Speed2", "Speed5", "Speed100",
             "AddResources", "RemoveResources", "ChangeDebugVisibility"],
            m_map.Debug.Get().Actions.Select(a => a.Name));
        Assert.Equal(InputActionType.Value, m_map.MouseRecorder.Mouse.Type);
        Assert.Equal("Vector2", m_map.MouseRecorder.Mouse.ExpectedControlType);
        Assert.Equal(["<Pointer>/press"], m_map.Gameplay.PointerPressed.Bindings.Select(b => b.Path));
        // Every map, action and binding carries its own identifier.
        var ids = m_map.asset.ActionMaps.Select(m => m.Id).Concat(m_map.Select(a => a.Id)).Concat(m_map.SelectMany(a => a.Bindings).Select(b => b.Id)).ToList();
        // Maps, actions and bindings share one list, so an identifier used by both a map and a
        // binding would also make the distinct count fall short.
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.DoesNotContain(ids, string.IsNullOrEmpty);
    }

    /// <summary>
    /// Each row gives a Debug action and its paths joined by commas; the split list must match the
    /// bindings in order as well as content.
    /// </summary>
    [Theory]
    [InlineData("SpeedReset", "<Keyboard>/4,<Keyboard>/0,<Keyboard>/numpad4,<Keyboard>/numpad0")]
    [InlineData("Speed5", "<Keyboard>/6,<Keyboard>/f6")]
    [InlineData("AddResources", "<Keyboard>/equals,<Keyboard>/numpadPlus")]
    [InlineData("NextPointer", "<Keyboard>/m")]
    public void DebugKeysAreBoundInOrder(string action, string paths) =>
        Assert.Equal(paths.Split(','), m_map.Debug.Get().FindAction(action, true)!.Bindings.Select(b => b.Path));

    private sealed class Listener : InputActionsMap.IDebugActions
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// Entries read as action and phase, for example "Speed5:Started", so one list shows both
        /// which callback ran and in what order.
        /// </summary>
        private void Add(string name, CallbackContext c) => calls.Add(name + ":" + c.Phase);
        public void OnOnSubmitForm(CallbackContext c) => Add("OnSubmitForm", c);
        public void OnOnStartEditing(CallbackContext c) => Add("OnStartEditing", c);
        public void OnNextPointer(CallbackContext c) => Add("NextPointer", c);
        public void OnSpeed0(CallbackContext c) => Add("Speed0", c);
        public void OnSpeed01(CallbackContext c) => Add("Speed01", c);
        public void OnSpeed05(CallbackContext c) => Add("Speed05", c);
        public void OnSpeedReset(CallbackContext c) => Add("SpeedReset", c);
        public void OnSpeed2(CallbackContext c) => Add("Speed2", c);
        public void OnSpeed5(CallbackContext c) => Add("Speed5", c);
        public void OnSpeed100(CallbackContext c) => Add("Speed100", c);
        public void OnAddResources(CallbackContext c) => Add("AddResources", c);
        public void OnRemoveResources(CallbackContext c) => Add("RemoveResources", c);
        public void OnChangeDebugVisibility(CallbackContext c) => Add("ChangeDebugVisibility", c);
    }

    /// <summary>
    /// Holds the key for exactly one frame: the press and the release each get their own
    /// BeginFrame. With a single BeginFrame after both calls the key would already be up again when
    /// the frame began.
    /// </summary>
    private static void Tap(KeyCode key)
    {
        Engine.Input.Input.SetKey(key, true);
        Engine.Input.Input.BeginFrame();
        Engine.Input.Input.SetKey(key, false);
        Engine.Input.Input.BeginFrame();
    }

    [Fact]
    public void ANewListenerTakesEveryPhaseAndTheOldOneHearsNoMore()
    {
        var first = new Listener();
        var second = new Listener();
        m_map.Debug.SetCallbacks(first);
        m_map.Debug.Enable();
        // F6 is the second path of Speed5, so one tap must give the three phases under that
        // action's name.
        Tap(KeyCode.F6);
        Assert.Equal(["Speed5:Started", "Speed5:Performed", "Speed5:Canceled"], first.calls);

        m_map.Debug.SetCallbacks(second);
        // Keypad0 is the last of the four SpeedReset paths. The first listener stays at the three
        // entries from F6, which shows that SetCallbacks replaces the listener and does not add
        // one.
        Tap(KeyCode.Keypad0);
        Assert.Equal(3, first.calls.Count);
        Assert.Equal(["SpeedReset:Started", "SpeedReset:Performed", "SpeedReset:Canceled"], second.calls);

        // Null detaches the current listener while the map stays enabled, so the same key leaves
        // the count at 3.
        m_map.Debug.SetCallbacks(null);
        Tap(KeyCode.Keypad0);
        Assert.Equal(3, second.calls.Count);
    }

    [Fact]
    public void TheKeypadSixIsNotASpeedKey()
    {
        var listener = new Listener();
        m_map.Debug.SetCallbacks(listener);
        m_map.Enable();
        // Speed5 is bound to the 6 of the main row and to F6 only, so the keypad's 6 must reach no
        // Debug action even with the whole set enabled.
        Tap(KeyCode.Keypad6);
        Assert.Empty(listener.calls);
    }

    [Fact]
    public void TheDeviceListAndBindingMaskOfTheWrapperRuleTheWholeSet()
    {
        int presses = 0, speedKeys = 0;
        m_map.Gameplay.PointerPressed.performed += _ => presses++;
        m_map.Debug.Speed5.performed += _ => speedKeys++;
        m_map.devices = [InputDevice.Keyboard];
        m_map.Enable();
        // The button is pressed and never released in this test. While the device list holds the
        // keyboard alone the press is not counted, but F6 is, hence (0, 1).
        Engine.Input.Input.SetMouseButton(0, true); Engine.Input.Input.BeginFrame();
        Tap(KeyCode.F6);
        Assert.Equal((0, 1), (presses, speedKeys));

        m_map.devices = null;
        m_map.bindingMask = new InputBinding(path: "<Pointer>/press");
        // With the device list lifted, the button still held from before now counts and presses
        // goes from 0 to 1. The mask admits only the pointer path, so the second F6 leaves
        // speedKeys at 1.
        Engine.Input.Input.BeginFrame();
        Tap(KeyCode.F6);
        Assert.Equal((1, 1), (presses, speedKeys));
    }
}
