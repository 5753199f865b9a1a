/*
 * Feeds the static input state through its setters, advances it with BeginFrame, and checks what
 * polling and input actions then report. The setters run first and the tests read results only
 * after the next frame call, so every test follows a set, frame, assert rhythm. Early tests cover
 * touch, key and wheel polling. Later ones cover actions built in code or from JSON, with
 * TwoDeviceAction supplying a two-binding action and Fires probing which control triggers it. The
 * state is shared by the whole process, so it is reset around each test.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.Tests.Input;

public sealed class InputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one and clears keys,
    /// buttons and pointer left over from elsewhere.
    /// </summary>
    public InputTests() => Engine.Input.Input.Reset();
    public void Dispose() => Engine.Input.Input.Reset();

    /// <summary>
    /// Down and up flags last for one such frame, so each extra call in a test matters to what is
    /// asserted next.
    /// </summary>
    private static void Frame() => Engine.Input.Input.BeginFrame();

    [Fact]
    public void TheMouseIsOneTouchThatBeginsMovesStaysAndEnds()
    {
        // A null entry records a frame without a touch, which keeps the list aligned one to one
        // with the steps.
        var phases = new List<TouchPhase?>();
        void Step(Vector2 at, bool pressed)
        {
            // Position and button are both set before the frame, so the frame sees them as one
            // sample.
            Engine.Input.Input.SetPointer(at);
            Engine.Input.Input.SetMouseButton(0, pressed);
            Frame();
            // GetTouch throws when there is no touch, so the count has to be checked first.
            phases.Add(Engine.Input.Input.TouchCount == 1 ? Engine.Input.Input.GetTouch(0).Phase : null);
        }

        // Hovering gives no touch. The press at the same point begins one, the shift by (5, 2)
        // moves it, the repeat leaves it stationary, the release ends it, and one frame later it
        // is gone.
        Step(new(10, 10), false);
        Step(new(10, 10), true);
        Step(new(15, 12), true);
        Step(new(15, 12), true);
        Step(new(15, 12), false);
        Step(new(15, 12), false);

        Assert.Equal([null, TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended, null], phases);
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Input.Input.GetTouch(0));
    }

    [Fact]
    public void APressAndReleaseBetweenTwoFramesStillCountsOnceAndWheelStepsAddUp()
    {
        // Two wheel events before one frame are summed, 1 + 2 = 3, and the following frame starts
        // again from zero.
        Engine.Input.Input.SetScroll(new Vector2(0, 1));
        Engine.Input.Input.SetScroll(new Vector2(0, 2));
        // By the time the frame begins the key is already up, so looking only at its final state
        // would lose the press.
        Engine.Input.Input.SetKey(KeyCode.Escape, true);
        Engine.Input.Input.SetKey(KeyCode.Escape, false);
        Frame();
        Assert.True(Engine.Input.Input.BackKeyDown);
        Assert.Equal(new Vector2(0, 3), Engine.Input.Input.MouseScrollDelta);
        // The release is reported one frame after the press: frame one shows down, frame two shows
        // up, frame three shows neither.
        Frame();
        Assert.False(Engine.Input.Input.BackKeyDown);
        Assert.Equal(Vector2.Zero, Engine.Input.Input.MouseScrollDelta);
        Assert.True(Engine.Input.Input.GetKeyUp(KeyCode.Escape));
        Frame();
        Assert.False(Engine.Input.Input.GetKeyUp(KeyCode.Escape));
    }

    [Fact]
    public void AClickBetweenTwoFramesIsATouchThatBeginsAndThenEnds()
    {
        Engine.Input.Input.SetPointer(new Vector2(40, 50));
        Engine.Input.Input.SetMouseButton(0, true);
        Engine.Input.Input.SetMouseButton(0, false);
        Frame();
        Assert.True(Engine.Input.Input.GetMouseButtonDown(0));
        Assert.Equal(TouchPhase.Began, Engine.Input.Input.GetTouch(0).Phase);
        // No setter is called here; the release recorded before the first frame only comes through
        // now.
        Frame();
        Assert.True(Engine.Input.Input.GetMouseButtonUp(0));
        // The touch is compared by value as a whole, so the pointer position has to survive into
        // the ending frame.
        Assert.Equal(new Touch(0, new Vector2(40, 50), Vector2.Zero, TouchPhase.Ended), Engine.Input.Input.GetTouch(0));
        Frame();
        Assert.Equal(0, Engine.Input.Input.TouchCount);
        Assert.False(Engine.Input.Input.GetMouseButtonDown(0) || Engine.Input.Input.GetMouseButtonUp(0));
    }

    [Fact]
    public void AButtonActionStartsPerformsAndCancelsWithItsControl()
    {
        var log = new List<string>();
        var action = new InputAction("PointerPressed", binding: "<Pointer>/press");
        action.started += c => log.Add("started");
        action.performed += c => log.Add("performed");
        action.canceled += c => log.Add("canceled");
        action.Enable();

        Engine.Input.Input.SetMouseButton(0, true); Frame();
        // The button is still held in this frame and the log gains nothing, so performed is raised
        // once per press and not once per frame.
        Frame();
        Engine.Input.Input.SetMouseButton(0, false); Frame();

        Assert.Equal(["started", "performed", "canceled"], log);
        action.Disable();
        // The button was released above, so this is a fresh press; the count staying at 3 shows
        // that the disabled action ignores it.
        Engine.Input.Input.SetMouseButton(0, true); Frame();
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void ActionMapsLoadFromTheirJsonDescription()
    {
        // The first map spells out its fields, while the second leaves out many of them, such as
        // binding names and interactions, so the loader has to accept both forms.
        const string json = """
        {
          "name": "Actions",
          "maps": [
            { "name": "Gameplay", "id": "g1",
              "actions": [ { "name": "PointerPressed", "type": "Button", "id": "a1", "expectedControlType": "", "processors": "", "interactions": "" } ],
              "bindings": [ { "name": "", "id": "b1", "path": "<Pointer>/press", "interactions": "", "processors": "", "groups": "", "action": "PointerPressed", "isComposite": false, "isPartOfComposite": false } ] },
            { "name": "Debug", "id": "d1",
              "actions": [ { "name": "SpeedReset", "type": "Button", "id": "a2", "expectedControlType": "Button" },
                           { "name": "Mouse", "type": "Value", "id": "a3", "expectedControlType": "Vector2" } ],
              "bindings": [ { "id": "b2", "path": "<Keyboard>/4", "action": "SpeedReset" },
                            { "id": "b3", "path": "<Keyboard>/numpad0", "action": "SpeedReset" },
                            { "id": "b4", "path": "<Pointer>/position", "action": "Mouse" } ] }
          ],
          "controlSchemes": []
        }
        """;
        var asset = InputActionAsset.FromJson(json);

        Assert.Equal(["Gameplay", "Debug"], asset.ActionMaps.Select(m => m.Name));
        // A name with a slash selects the map and then the action; the bare "Mouse" further down
        // is found without naming its map.
        var reset = asset.FindAction("Debug/SpeedReset", throwIfNotFound: true)!;
        Assert.Equal(["<Keyboard>/4", "<Keyboard>/numpad0"], reset.Bindings.Select(b => b.Path));

        var debug = asset.FindActionMap("Debug")!;
        // Enabling one map leaves the other alone, which the last check on PointerPressed relies
        // on.
        debug.Enable();
        int resets = 0;
        Vector2? moved = null;
        reset.performed += _ => resets++;
        asset.FindAction("Mouse")!.performed += c => moved = c.ReadValue<Vector2>();
        // Keypad0 matches the second binding of SpeedReset, so either binding can trigger the
        // action. The pointer change in the same frame drives the Vector2 action.
        Engine.Input.Input.SetKey(KeyCode.Keypad0, true);
        Engine.Input.Input.SetPointer(new Vector2(3, 4));
        Frame();
        Assert.Equal(1, resets);
        Assert.Equal(new Vector2(3, 4), moved);
        Assert.False(asset.FindAction("Gameplay/PointerPressed")!.Enabled);

        // A binding that names an action its map lacks fails the load with the same exception type
        // as text that is not JSON.
        Assert.Throws<FormatException>(() => InputActionAsset.FromJson("""{"maps":[{"name":"M","actions":[],"bindings":[{"path":"<Keyboard>/a","action":"Nope"}]}]}"""));
        Assert.Throws<FormatException>(() => InputActionAsset.FromJson("not json"));
    }

    [Fact]
    public void AnUnknownControlPathIsReportedAndNeverTriggers()
    {
        // Capturing starts before the action exists, so a report is caught whether it comes from
        // construction or from Enable.
        using var capture = new Platform.LogCapture();
        var action = new InputAction("Odd", binding: "<Gamepad>/buttonSouth");
        action.Enable();
        bool fired = false;
        action.performed += _ => fired = true;
        // Both a mouse button and a key are pressed, to show that an unresolved path does not fall
        // back to some other control.
        Engine.Input.Input.SetMouseButton(0, true);
        Engine.Input.Input.SetKey(KeyCode.Space, true);
        Frame();
        Assert.False(fired);
        Assert.Contains(capture.Entries, e => e.Message.Contains("<Gamepad>/buttonSouth", StringComparison.Ordinal));
    }

    private static (InputActionAsset asset, InputAction fire) TwoDeviceAction()
    {
        var asset = new InputActionAsset("Set");
        var fire = asset.AddActionMap("M").AddAction("Fire");
        // The blank after the semicolon is deliberate test data: "Desktop" must still match as a
        // group name without it.
        fire.AddBinding("<Pointer>/press", groups: "Touch").AddBinding("<Keyboard>/space", groups: "Keyboard; Desktop");
        return (asset, fire);
    }

    /// <summary>
    /// Reports whether one press performs the action. Reset then drops the held control and Enable
    /// leaves the action listening, so calls can follow one another on the same action.
    /// </summary>
    private static bool Fires(InputAction action, Action press)
    {
        int performed = 0;
        // A named local function is used so that the same handler can be removed again; otherwise
        // a second call would also feed the first counter.
        void Count(CallbackContext _) => performed++;
        action.performed += Count;
        press();
        Frame();
        Engine.Input.Input.Reset();
        action.Enable();
        action.performed -= Count;
        return performed > 0;
    }

    /// <summary>
    /// Null means no restriction, while an empty device list blocks everything. Names match
    /// regardless of case, and one matching group is enough. Mask and devices must both pass: with
    /// "Touch" and "Keyboard" the mouse fails the device list and the key fails the mask, so
    /// neither fires.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, true, true)]
    [InlineData("Touch", null, null, true, false)]
    [InlineData("desktop", null, null, false, true)]
    [InlineData("Gamepad;Touch", null, null, true, false)]
    [InlineData(null, "<keyboard>/SPACE", null, false, true)]
    [InlineData(null, null, "Keyboard", false, true)]
    [InlineData(null, null, "Mouse,Keyboard", true, true)]
    [InlineData(null, null, "", false, false)]
    [InlineData("Touch", null, "Keyboard", false, false)]
    public void TheBindingMaskAndTheDeviceListChooseWhichControlsTrigger(string? maskGroups, string? maskPath, string? devices, bool byMouse, bool byKey)
    {
        var (asset, fire) = TwoDeviceAction();
        if (maskGroups != null || maskPath != null) asset.BindingMask = new InputBinding(path: maskPath, groups: maskGroups);
        // Dropping empty entries turns "" into an empty list; without that, the single empty name
        // would be mapped to the keyboard.
        if (devices != null)
            asset.Devices = devices.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(d => d == "Mouse" ? InputDevice.Mouse : InputDevice.Keyboard).ToList();
        asset.Enable();

        Assert.Equal(byMouse, Fires(fire, () => Engine.Input.Input.SetMouseButton(0, true)));
        Assert.Equal(byKey, Fires(fire, () => Engine.Input.Input.SetKey(KeyCode.Space, true)));
    }

    [Fact]
    public void MaskingOutTheHeldControlReleasesTheButtonAndClearingTheMaskPressesItAgain()
    {
        var (asset, fire) = TwoDeviceAction();
        var log = new List<InputActionPhase>();
        fire.started += c => log.Add(c.Phase);
        fire.canceled += c => log.Add(c.Phase);
        var onlyKeyboard = new List<InputDevice> { InputDevice.Keyboard };
        asset.Enable();

        // The button stays down from here to the end, so every later change of phase comes from
        // the mask or the device list.
        Engine.Input.Input.SetMouseButton(0, true); Frame();
        // Only the space binding passes this mask, so the held mouse button stops counting and the
        // action is cancelled on the next frame.
        asset.BindingMask = InputBinding.MaskByGroup("Keyboard"); Frame();
        Assert.False(fire.IsPressed());
        asset.BindingMask = null; Frame();
        Assert.Equal([InputActionPhase.Started, InputActionPhase.Canceled, InputActionPhase.Started], log);

        // The set keeps its own copy of the list it was given.
        asset.Devices = onlyKeyboard;
        // If the list were shared, this would let the held button through again and both checks
        // below would fail.
        onlyKeyboard.Add(InputDevice.Mouse);
        Frame();
        Assert.False(fire.IsPressed());
        Assert.Equal([InputDevice.Keyboard], asset.Devices);
    }

    [Fact]
    public void BindingGroupsLoadFromTheJsonDescription()
    {
        var asset = InputActionAsset.FromJson("""
            {"maps":[{"name":"M","actions":[{"name":"A"}],"bindings":[{"path":"<Keyboard>/a","groups":"Keyboard","action":"A"},{"path":"<Keyboard>/b","groups":"","action":"A"}]}]}
            """);
        // The second binding has empty groups, so a group mask shuts it out: B does nothing while
        // A still fires.
        asset.BindingMask = InputBinding.MaskByGroup("Keyboard");
        asset.Enable();
        var action = asset.FindAction("A")!;
        Assert.Equal("A", action.Bindings[0].Action);
        Assert.False(Fires(action, () => Engine.Input.Input.SetKey(KeyCode.B, true)));
        Assert.True(Fires(action, () => Engine.Input.Input.SetKey(KeyCode.A, true)));
    }
}
