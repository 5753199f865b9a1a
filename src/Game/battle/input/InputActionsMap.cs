/*
 * Turns a JSON description into live input actions and lets a caller attach one object per map to
 * them. The constructor parses the text and looks up the maps and actions by name once, and
 * everything after that works on those cached references. The view structs carry no state of their
 * own: they point back to the InputActionsMap that made them, which also remembers the current
 * listener of each map. SetCallbacks uses that memory to detach the old listener before attaching
 * the new one. Attaching a listener does not enable anything, so a caller also has to call Enable,
 * on the whole set or on a single view.
 */
using System.Collections;
using Engine.Input;

namespace Gameplay.Battle;

/// <summary>
/// The game's named input actions: one action set built from the description below, grouped into
/// four maps, each with a typed view and one listener object that receives every phase of every
/// action of its map. Only the "Gameplay" map's pointer button is listened to in the game (the
/// manual target designator); the others are described for the tools that read them.
/// </summary>
public sealed class InputActionsMap : IDisposable, IEnumerable<InputAction>
{
    /// <summary>The description the action set is built from.</summary>
    public const string Description = """
        { "name": "InputActionsMap", "maps": [
          { "name": "Analytics", "id": "a768caa9-8860-5a28-4659-9cf7e2d0c26a", "actions": [
            { "name": "PointerPressed", "type": "Button", "id": "d7117af1-e77c-8192-4085-d21e081c4818", "expectedControlType": "", "processors": "", "interactions": "" }
          ], "bindings": [
            { "name": "", "id": "bc6ceb16-dcb0-4c08-5428-62eb6db15e3d", "path": "<Pointer>/press", "interactions": "", "processors": "", "groups": "", "action": "PointerPressed", "isComposite": false, "isPartOfComposite": false }
          ] },
          { "name": "Gameplay", "id": "6288740a-1cd0-de37-3126-19df3b6ddcf3", "actions": [
            { "name": "PointerPressed", "type": "Button", "id": "4b158d0c-9db7-957a-711b-25f5acdb9dd3", "expectedControlType": "", "processors": "", "interactions": "" }
          ], "bindings": [
            { "name": "", "id": "6f58afae-c8eb-2cea-7a99-2b38cfb1c421", "path": "<Pointer>/press", "interactions": "", "processors": "", "groups": "", "action": "PointerPressed", "isComposite": false, "isPartOfComposite": false }
          ] },
          { "name": "MouseRecorder", "id": "759955c9-c858-a9c5-682f-3c997495bbc1", "actions": [
            { "name": "Mouse", "type": "Value", "id": "7ce35f8b-f5f2-18c7-2699-fad4956a07dd", "expectedControlType": "Vector2", "processors": "", "interactions": "" }
          ], "bindings": [
            { "name": "", "id": "720f1a8c-dadb-fc98-33f8-ad2c5fe45f87", "path": "<Pointer>/position", "interactions": "", "processors": "", "groups": "", "action": "Mouse", "isComposite": false, "isPartOfComposite": false }
          ] },
          { "name": "Debug", "id": "a6039054-70e2-a5b8-c13e-96b579ef0dba", "actions": [
            { "name": "OnSubmitForm", "type": "Button", "id": "9c9b7b09-0b19-68a0-67fa-2f814b4caf58", "expectedControlType": "Button", "processors": "", "interactions": "" },
            { "name": "OnStartEditing", "type": "Button", "id": "261a81d9-1c0f-d3f6-835f-4bb03beca7f0", "expectedControlType": "Button", "processors": "", "interactions": "" },
            { "name": "NextPointer", "type": "Button", "id": "de0c6519-77bf-b759-d923-ba3ea28ba3e7", "expectedControlType": "Button", "processors": "", "interactions": "" },
            { "name": "Speed0", "type": "Button", "id": "9d20d658-7f30-7aa5-06b3-b50b0e42d299", "expectedControlType": "Button", "processors": "", "interactions": "" },
            { "name": "Speed01", "type": "Button", "id": "8d2adb5e-b23c-e09b-459c-03e11b45f80a", "expectedControlType": "Button", "processors": "", "interactions": "" },
            { "name": "Speed05", "type": "Button", "id": "e9b7fc4a-97b4-f5e9-4d44-18b1cb0d72fd", "expectedControlType": "Button", "processors": "", "interactions": "" },
            { "name": "SpeedReset", "type": "Button", "id": "01f0ed68-97b5-ce09-0c65-e7c8e406bf48", "expectedControlType": "Button", "processors": "", "interactions": "" },
            { "name": "Speed2", "type": "Button", "id": "d882ff7f-fb5a-bf35-62d2-2b7760bcf0fd", "expectedControlType": "Button", "processors": "", "interactions": "" },
            { "name": "Speed5", "type": "Button", "id": "c6303832-7c66-c1c8-7886-e7d60cd4ed9d", "expectedControlType": "Button", "processors": "", "interactions": "" },
            { "name": "Speed100", "type": "Button", "id": "87883a51-aea1-abd8-14c7-94971f192968", "expectedControlType": "Button", "processors": "", "interactions": "" },
            { "name": "AddResources", "type": "Button", "id": "a57e0893-80a0-d7d2-1b21-75b265f6a37a", "expectedControlType": "Button", "processors": "", "interactions": "" },
            { "name": "RemoveResources", "type": "Button", "id": "2dc3f982-b924-b4dd-b433-f8d802b04f67", "expectedControlType": "Button", "processors": "", "interactions": "" },
            { "name": "ChangeDebugVisibility", "type": "Button", "id": "59cf7ace-c037-2215-62bf-761117467f2a", "expectedControlType": "Button", "processors": "", "interactions": "" }
          ], "bindings": [
            { "name": "", "id": "2bd914b1-852c-5a7a-5d40-b431168b4ec5", "path": "<Keyboard>/s", "interactions": "", "processors": "", "groups": "", "action": "OnSubmitForm", "isComposite": false, "isPartOfComposite": false },
            { "name": "", "id": "f84b2854-3f51-5d94-ee81-c80b3eb01fe2", "path": "<Keyboard>/e", "interactions": "", "processors": "", "groups": "", "action": "OnStartEditing", "isComposite": false, "isPartOfComposite": false },
            { "name": "", "id": "038e2136-e708-a10c-1ca0-83731c14b66f", "path": "<Keyboard>/1", "interactions": "", "processors": "", "groups": "", "action": "Speed0", "isComposite": false, "isPartOfComposite": false },
            { "name": "", "id": "8283cb0b-9935-492c-4fd3-5047ac1f0288", "path": "<Keyboard>/numpad1", "interactions": "", "processors": "", "groups": "", "action": "Speed0", "isComposite": false, "isPartOfComposite": false },
            { "name": "", "id": "2d3c34a4-e240-ca52-1e0f-de312d9cd066", "path": "<Keyboard>/2", "interactions": "", "processors": "", "groups": "", "action": "Speed01", "isComposite": false, "isPartOfComposite": false },
            { "name": "", "id": "bbd8dba4-2872-3fa1-f301-cbfa0c999ef3", "path": "<Keyboard>/numpad2", "interactions": "", "processors": "", "groups": "", "action": "Speed01", "isComposite": false, "isPartOfComposite": false },
            { "name": "", "id": "f6f09e53-bd8d-a76b-2d05-085683393f5d", "path": "<Keyboard>/3", "interactions": "", "processors": "", "groups": "", "action": "Speed05", "isComposite": false, "isPartOfComposite": false },
            { "name": "", "id": "808c0c45-a4e6-24fb-4c31-54e4b4c50197", "path": "<Keyboard>/numpad3", "interactions": "", "processors": "", "groups": "", "action": "Speed05", "isComposite": false, "isPartOfComposite": false },
            { "name": "", "id": "4d674ca1-464b-5e04-e0ee-3b2437a3ff03", "path": "<Keyboard>/4", "interactions": "", "processors": "", "groups": "", "action": "SpeedReset", "isComposite": false, "isPartOfComposite": false },
            { "name": "", "id": "8e6546ce-ab8b-a469-9e3a-c3b265edd983", "path": "<Keyboard>/0", "interactions": "", "processors": "", "groups": "", "action": "SpeedReset", "isComposite": false, "isPartOfComposite": false },
            { "name": "", "id": "1a69cae7-e329-2add-c244-50d04fb46335", "path": "<Keyboard>/numpad4", "interactions": "", "processors": "", "groups": "", "action": "SpeedReset", "isComposite": false, "isPartOfComposite": false },
            { "name": "", "id": "bbfea5a3-1fe4-1057-80e2-bc30c466d13f", "path": "<Keyboard>/numpad0", "interactions": "", "processors": "", "groups": "", "action": "SpeedReset", "isComposite": false, "isPartOfComposite": false },
            { "name": "", "id": "715bb9f1-f592-b2a4-d92b-830ac5bd1182", "path": "<Keyboard>/5", "interactions": "", "processors": "", "groups": "", "action": "Speed2", "isComposite": false, "isPartOfComposite": false },
            { "name": "", "id": "b47d54ad-2a1d-b4b3-2635-83bf0654ab00", "path": "<Keyboard>/numpad5", "interactions": "", "processors": "", "groups": "", "action": "Speed2", "isComposite": false, "isPartOfComposite": false },
            { "name": "", "id": "d5f86fc7-e1ff-a992-bcd8-56b129f9daf9", "path": "<Keyboard>/6", "interactions": "", "processors": "", "groups": "", "action": "Speed5", "isComposite": false, "isPartOfComposite": false },
            { "name": "", "id": "3721b586-d209-544d-efc9-a529c3b80ebc", "path": "<Keyboard>/f6", "interactions": "", "processors": "", "groups": "", "action": "Speed5", "isComposite": false, "isPartOfComposite": false },
            { "name": "", "id": "034e75ee-a7e8-f780-263b-e453d6a8bc02", "path": "<Keyboard>/7", "interactions": "", "processors": "", "groups": "", "action": "Speed100", "isComposite": false, "isPartOfComposite": false },
            { "name": "", "id": "b662d3a0-0f9c-9686-fa2b-41976056ec25", "path": "<Keyboard>/numpad7", "interactions": "", "processors": "", "groups": "", "action": "Speed100", "isComposite": false, "isPartOfComposite": false },
            { "name": "", "id": "0c643311-87df-513d-34ef-1574b9c1b1b4", "path": "<Keyboard>/equals", "interactions": "", "processors": "", "groups": "", "action": "AddResources", "isComposite": false, "isPartOfComposite": false },
            { "name": "", "id": "1ea0a272-3b6d-7bde-97f0-0b0e753587c5", "path": "<Keyboard>/numpadPlus", "interactions": "", "processors": "", "groups": "", "action": "AddResources", "isComposite": false, "isPartOfComposite": false },
            { "name": "", "id": "1693394a-fe20-9677-40d5-5658b5e4d606", "path": "<Keyboard>/minus", "interactions": "", "processors": "", "groups": "", "action": "RemoveResources", "isComposite": false, "isPartOfComposite": false },
            { "name": "", "id": "1ad4ee2f-5c9c-a6b0-53c6-96b312c4002f", "path": "<Keyboard>/numpadMinus", "interactions": "", "processors": "", "groups": "", "action": "RemoveResources", "isComposite": false, "isPartOfComposite": false },
            { "name": "", "id": "0d22dfb3-9222-0bb9-0b18-370a7616377e", "path": "<Keyboard>/m", "interactions": "", "processors": "", "groups": "", "action": "NextPointer", "isComposite": false, "isPartOfComposite": false },
            { "name": "", "id": "f69e0872-4e3e-bc1d-dc7d-c92acf2b6b81", "path": "<Keyboard>/d", "interactions": "", "processors": "", "groups": "", "action": "ChangeDebugVisibility", "isComposite": false, "isPartOfComposite": false }
          ] }
        ], "controlSchemes": [] }
        """;

    /// <summary>
    /// Created by the constructor and never replaced, so the cached maps and actions below stay
    /// parts of this same asset. Going through it affects all four maps together, while the views
    /// reach one map each.
    /// </summary>
    public InputActionAsset asset { get; }

    /// <summary>
    /// Maps and actions are resolved once in the constructor and are readonly, so reading them
    /// through a view costs no lookup by name.
    /// </summary>
    private readonly InputActionMap m_Analytics;
    /// <summary>
    /// The listener now attached to the Analytics map, or null when there is none. Only
    /// SetCallbacks writes it, because the handlers can be detached later only if the object they
    /// were attached from is still known.
    /// </summary>
    private IAnalyticsActions? m_AnalyticsActionsCallbackInterface;
    private readonly InputAction m_Analytics_PointerPressed;
    /// <summary>
    /// Holds an action with the same name as the one in Analytics. The map name in the field prefix
    /// keeps the two apart.
    /// </summary>
    private readonly InputActionMap m_Gameplay;
    /// <summary>
    /// Separate from the Analytics listener, so replacing one leaves the other attached.
    /// </summary>
    private IGameplayActions? m_GameplayActionsCallbackInterface;
    private readonly InputAction m_Gameplay_PointerPressed;
    /// <summary>
    /// The one map here whose action is of type "Value" instead of "Button".
    /// </summary>
    private readonly InputActionMap m_MouseRecorder;
    private IMouseRecorderActions? m_MouseRecorderActionsCallbackInterface;
    private readonly InputAction m_MouseRecorder_Mouse;
    /// <summary>
    /// The largest map: thirteen actions, each of which needs a field here, a lookup in the
    /// constructor, a property in DebugActions, a method in IDebugActions and three lines in each
    /// half of SetCallbacks.
    /// </summary>
    private readonly InputActionMap m_Debug;
    /// <summary>
    /// One listener serves all thirteen debug actions, so they are attached and detached as a group
    /// and cannot be split between two objects through SetCallbacks.
    /// </summary>
    private IDebugActions? m_DebugActionsCallbackInterface;
    private readonly InputAction m_Debug_OnSubmitForm;
    private readonly InputAction m_Debug_OnStartEditing;
    private readonly InputAction m_Debug_NextPointer;
    private readonly InputAction m_Debug_Speed0;
    private readonly InputAction m_Debug_Speed01;
    private readonly InputAction m_Debug_Speed05;
    private readonly InputAction m_Debug_SpeedReset;
    private readonly InputAction m_Debug_Speed2;
    private readonly InputAction m_Debug_Speed5;
    private readonly InputAction m_Debug_Speed100;
    private readonly InputAction m_Debug_AddResources;
    private readonly InputAction m_Debug_RemoveResources;
    private readonly InputAction m_Debug_ChangeDebugVisibility;

    /// <summary>Builds the action set; a map or action missing from the description throws.</summary>
    public InputActionsMap()
    {
        // Has to run first, since every lookup below searches the asset it produces.
        asset = InputActionAsset.FromJson(Description);
        // The names passed here must match those in Description. With throwIfNotFound set, a
        // mismatch stops construction, which is why the null-forgiving mark after the call is
        // justified.
        m_Analytics = asset.FindActionMap("Analytics", throwIfNotFound: true)!;
        // Searched in its map and not in the whole asset, because "PointerPressed" exists in both
        // Analytics and Gameplay and the bare name would be ambiguous.
        m_Analytics_PointerPressed = m_Analytics.FindAction("PointerPressed", throwIfNotFound: true)!;
        m_Gameplay = asset.FindActionMap("Gameplay", throwIfNotFound: true)!;
        // A different action object from the Analytics one, though both are bound to
        // "<Pointer>/press". Handlers added to one are not called by the other.
        m_Gameplay_PointerPressed = m_Gameplay.FindAction("PointerPressed", throwIfNotFound: true)!;
        m_MouseRecorder = asset.FindActionMap("MouseRecorder", throwIfNotFound: true)!;
        // Bound to "<Pointer>/position" with Vector2 as the expected control type, so it follows
        // where the pointer is, not whether it is pressed.
        m_MouseRecorder_Mouse = m_MouseRecorder.FindAction("Mouse", throwIfNotFound: true)!;
        // The actions looked up below are bound to keyboard keys only, unlike those of the three
        // maps above, which use the pointer.
        m_Debug = asset.FindActionMap("Debug", throwIfNotFound: true)!;
        m_Debug_OnSubmitForm = m_Debug.FindAction("OnSubmitForm", throwIfNotFound: true)!;
        m_Debug_OnStartEditing = m_Debug.FindAction("OnStartEditing", throwIfNotFound: true)!;
        m_Debug_NextPointer = m_Debug.FindAction("NextPointer", throwIfNotFound: true)!;
        // The speed actions are told apart by name alone. The description attaches no speed value
        // to them, so what each one sets is up to the listener.
        m_Debug_Speed0 = m_Debug.FindAction("Speed0", throwIfNotFound: true)!;
        m_Debug_Speed01 = m_Debug.FindAction("Speed01", throwIfNotFound: true)!;
        m_Debug_Speed05 = m_Debug.FindAction("Speed05", throwIfNotFound: true)!;
        m_Debug_SpeedReset = m_Debug.FindAction("SpeedReset", throwIfNotFound: true)!;
        m_Debug_Speed2 = m_Debug.FindAction("Speed2", throwIfNotFound: true)!;
        m_Debug_Speed5 = m_Debug.FindAction("Speed5", throwIfNotFound: true)!;
        m_Debug_Speed100 = m_Debug.FindAction("Speed100", throwIfNotFound: true)!;
        m_Debug_AddResources = m_Debug.FindAction("AddResources", throwIfNotFound: true)!;
        m_Debug_RemoveResources = m_Debug.FindAction("RemoveResources", throwIfNotFound: true)!;
        // The last of the sixteen actions: one each in Analytics, Gameplay and MouseRecorder, and
        // thirteen in Debug. An action added to Description alone would exist in the asset but
        // have no typed access until a lookup is added here too.
        m_Debug_ChangeDebugVisibility = m_Debug.FindAction("ChangeDebugVisibility", throwIfNotFound: true)!;
    }

    /// <summary>
    /// Reads and writes go straight to the asset, with no copy kept here, so a mask set on the
    /// asset directly is seen here as well. It covers the whole set, not one map.
    /// </summary>
    public InputBinding? bindingMask { get => asset.BindingMask; set => asset.BindingMask = value; }

    /// <summary>
    /// Passes through to the asset like the mask above, so a device list set here applies to the
    /// four maps together.
    /// </summary>
    public IReadOnlyList<InputDevice>? devices { get => asset.Devices; set => asset.Devices = value; }

    /// <summary>
    /// Read-only, as the schemes come from the description. Its "controlSchemes" list is empty, and
    /// its bindings name no groups.
    /// </summary>
    public IReadOnlyList<string> controlSchemes => asset.ControlSchemes;

    /// <summary>
    /// Asks about this asset's own action objects, so an action from a second InputActionsMap is a
    /// different object even when its name is the same.
    /// </summary>
    public bool Contains(InputAction action) => asset.Contains(action);

    /// <summary>
    /// Lets the object be used directly in a foreach over the asset's actions, across maps. Two of
    /// them are called "PointerPressed", so a loop that keys by name alone would meet that key
    /// twice.
    /// </summary>
    public IEnumerator<InputAction> GetEnumerator() => asset.Actions.GetEnumerator();

    /// <summary>
    /// Required by the non-generic IEnumerable that IEnumerable&lt;InputAction&gt; extends. It
    /// forwards to the typed method, so both forms give the same sequence.
    /// </summary>
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Switches on the whole set, including the keyboard actions of Debug. To turn on the pointer
    /// button alone, call Enable on the Gameplay view instead. The constructor does not call this.
    /// </summary>
    public void Enable() => asset.Enable();

    /// <summary>
    /// The counterpart for the whole set, including maps that were enabled one by one through their
    /// views. Listeners stay attached, so enabling again needs no new SetCallbacks call.
    /// </summary>
    public void Disable() => asset.Disable();

    /// <summary>
    /// This object created the asset, so it is also the one to end it. The views and cached actions
    /// belong to that asset and should not be used afterwards.
    /// </summary>
    public void Dispose() => asset.Dispose();

    /// <summary>
    /// Each read makes a new struct, but it holds only a reference to this object. Two copies
    /// therefore share the same map and the same listener, and a view need not be stored for its
    /// callbacks to remain.
    /// </summary>
    public AnalyticsActions Analytics => new(this);
    public GameplayActions Gameplay => new(this);
    public MouseRecorderActions MouseRecorder => new(this);
    /// <summary>
    /// Like the other views, this is only a way in: obtaining it neither enables the map nor
    /// attaches a listener.
    /// </summary>
    public DebugActions Debug => new(this);

    /// <summary>The view of the "Analytics" map.</summary>
    public readonly struct AnalyticsActions
    {
        /// <summary>
        /// The only field, and all the state is behind it. A default struct leaves it null and its
        /// members then throw, so take the view from the Analytics property.
        /// </summary>
        private readonly InputActionsMap m_wrapper;

        public AnalyticsActions(InputActionsMap wrapper) => m_wrapper = wrapper;

        /// <summary>
        /// Gives the action itself, so a caller can add handlers directly. SetCallbacks does not
        /// track such handlers and will not remove them.
        /// </summary>
        public InputAction PointerPressed => m_wrapper.m_Analytics_PointerPressed;

        /// <summary>
        /// The single place in this view that picks the map. Enable, Disable, enabled and the
        /// conversion below go through it.
        /// </summary>
        public InputActionMap Get() => m_wrapper.m_Analytics;

        /// <summary>
        /// Affects this map only; the other three keep the state they had.
        /// </summary>
        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        public bool enabled => Get().Enabled;

        /// <summary>
        /// Lets the view be passed where an InputActionMap is expected, with no explicit Get call.
        /// </summary>
        public static implicit operator InputActionMap(AnalyticsActions set) => set.Get();

        /// <summary>Moves every phase of every action of the map from the old listener to <paramref name="instance"/>.</summary>
        public void SetCallbacks(IAnalyticsActions? instance)
        {
            // Detaching comes before attaching. Without it the old listener would go on receiving
            // events, and passing the same object twice would make it handle each phase twice.
            if (m_wrapper.m_AnalyticsActionsCallbackInterface is { } old)
            {
                // Each mention of the method makes a new delegate, but delegates with the same
                // target and method compare equal, so this removes the one added earlier. It works
                // only because the old object was kept.
                m_wrapper.m_Analytics_PointerPressed.started -= old.OnPointerPressed;
                m_wrapper.m_Analytics_PointerPressed.performed -= old.OnPointerPressed;
                m_wrapper.m_Analytics_PointerPressed.canceled -= old.OnPointerPressed;
            }
            // Stored before the null test, so that passing null also clears the memory. Otherwise
            // the next call would try to detach a listener that is already gone.
            m_wrapper.m_AnalyticsActionsCallbackInterface = instance;
            // Null is a valid argument: it means detach and leave the map without a listener.
            if (instance == null) return;
            // The same method is attached to all three phases, so a listener that wants only one
            // of them has to check the phase in the context it is given.
            m_wrapper.m_Analytics_PointerPressed.started += instance.OnPointerPressed;
            m_wrapper.m_Analytics_PointerPressed.performed += instance.OnPointerPressed;
            m_wrapper.m_Analytics_PointerPressed.canceled += instance.OnPointerPressed;
        }
    }

    /// <summary>The view of the "Gameplay" map.</summary>
    public readonly struct GameplayActions
    {
        /// <summary>
        /// A reference to the owner, not a copy, so SetCallbacks can change the owner's listener
        /// field even though the struct is readonly.
        /// </summary>
        private readonly InputActionsMap m_wrapper;

        public GameplayActions(InputActionsMap wrapper) => m_wrapper = wrapper;

        /// <summary>
        /// The action behind the manual target designator's pointer button, and distinct from the
        /// Analytics action of the same name.
        /// </summary>
        public InputAction PointerPressed => m_wrapper.m_Gameplay_PointerPressed;

        public InputActionMap Get() => m_wrapper.m_Gameplay;

        /// <summary>
        /// Turns on the pointer button without also turning on the debug keys, which the whole-set
        /// Enable would do.
        /// </summary>
        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        /// <summary>
        /// Read from the map each time, so it also reflects changes made by Enable or Disable on
        /// the whole set.
        /// </summary>
        public bool enabled => Get().Enabled;

        public static implicit operator InputActionMap(GameplayActions set) => set.Get();

        /// <summary>Moves every phase of every action of the map from the old listener to <paramref name="instance"/>.</summary>
        public void SetCallbacks(IGameplayActions? instance)
        {
            // Example: after SetCallbacks(a), a call to SetCallbacks(b) removes the three handlers
            // of a and then adds three of b, leaving three in total. SetCallbacks(null) would
            // leave none.
            if (m_wrapper.m_GameplayActionsCallbackInterface is { } old)
            {
                m_wrapper.m_Gameplay_PointerPressed.started -= old.OnPointerPressed;
                m_wrapper.m_Gameplay_PointerPressed.performed -= old.OnPointerPressed;
                m_wrapper.m_Gameplay_PointerPressed.canceled -= old.OnPointerPressed;
            }
            // From here on the new object is the one a later call will detach, so this must not
            // run before the removal above is done.
            m_wrapper.m_GameplayActionsCallbackInterface = instance;
            if (instance == null) return;
            // These three lines must mirror the three removals. A phase added here but not removed
            // above would stay attached to a replaced listener.
            m_wrapper.m_Gameplay_PointerPressed.started += instance.OnPointerPressed;
            m_wrapper.m_Gameplay_PointerPressed.performed += instance.OnPointerPressed;
            m_wrapper.m_Gameplay_PointerPressed.canceled += instance.OnPointerPressed;
        }
    }

    /// <summary>The view of the "MouseRecorder" map.</summary>
    public readonly struct MouseRecorderActions
    {
        private readonly InputActionsMap m_wrapper;

        public MouseRecorderActions(InputActionsMap wrapper) => m_wrapper = wrapper;

        /// <summary>
        /// Described as a Vector2 value, so its handler reads a position from the context, where
        /// the other maps deal in button presses.
        /// </summary>
        public InputAction Mouse => m_wrapper.m_MouseRecorder_Mouse;

        public InputActionMap Get() => m_wrapper.m_MouseRecorder;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        public bool enabled => Get().Enabled;

        public static implicit operator InputActionMap(MouseRecorderActions set) => set.Get();

        /// <summary>Moves every phase of every action of the map from the old listener to <paramref name="instance"/>.</summary>
        public void SetCallbacks(IMouseRecorderActions? instance)
        {
            // Works as in the other views, on a listener field of its own, so changing the
            // recorder's listener does not disturb the game's pointer button.
            if (m_wrapper.m_MouseRecorderActionsCallbackInterface is { } old)
            {
                m_wrapper.m_MouseRecorder_Mouse.started -= old.OnMouse;
                m_wrapper.m_MouseRecorder_Mouse.performed -= old.OnMouse;
                m_wrapper.m_MouseRecorder_Mouse.canceled -= old.OnMouse;
            }
            m_wrapper.m_MouseRecorderActionsCallbackInterface = instance;
            if (instance == null) return;
            // A value action can report again and again while the pointer moves, so the handler
            // should be written for frequent calls.
            m_wrapper.m_MouseRecorder_Mouse.started += instance.OnMouse;
            m_wrapper.m_MouseRecorder_Mouse.performed += instance.OnMouse;
            m_wrapper.m_MouseRecorder_Mouse.canceled += instance.OnMouse;
        }
    }

    /// <summary>The view of the "Debug" map.</summary>
    public readonly struct DebugActions
    {
        private readonly InputActionsMap m_wrapper;

        public DebugActions(InputActionsMap wrapper) => m_wrapper = wrapper;

        /// <summary>
        /// Bound to the S key; OnStartEditing below is bound to E. Both names begin with "On" in
        /// the description itself, so these properties return actions and are not handlers.
        /// </summary>
        public InputAction OnSubmitForm => m_wrapper.m_Debug_OnSubmitForm;
        public InputAction OnStartEditing => m_wrapper.m_Debug_OnStartEditing;
        public InputAction NextPointer => m_wrapper.m_Debug_NextPointer;
        /// <summary>
        /// Bound to 1 on the main row and on the number pad. Either key drives the same action, and
        /// the listener is called through the same method for both.
        /// </summary>
        public InputAction Speed0 => m_wrapper.m_Debug_Speed0;
        public InputAction Speed01 => m_wrapper.m_Debug_Speed01;
        public InputAction Speed05 => m_wrapper.m_Debug_Speed05;
        /// <summary>
        /// Has four keys, 4 and 0 on the main row and on the number pad, where the other speed
        /// actions have two.
        /// </summary>
        public InputAction SpeedReset => m_wrapper.m_Debug_SpeedReset;
        public InputAction Speed2 => m_wrapper.m_Debug_Speed2;
        public InputAction Speed5 => m_wrapper.m_Debug_Speed5;
        public InputAction Speed100 => m_wrapper.m_Debug_Speed100;
        /// <summary>
        /// Bound to the equals key and the number pad's plus; RemoveResources takes the two minus
        /// keys.
        /// </summary>
        public InputAction AddResources => m_wrapper.m_Debug_AddResources;
        public InputAction RemoveResources => m_wrapper.m_Debug_RemoveResources;
        public InputAction ChangeDebugVisibility => m_wrapper.m_Debug_ChangeDebugVisibility;

        public InputActionMap Get() => m_wrapper.m_Debug;

        /// <summary>
        /// Enables the thirteen debug actions together. Some are bound to plain letters such as S,
        /// E, M and D, so typing those keys triggers them while the map is on.
        /// </summary>
        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        public bool enabled => Get().Enabled;

        public static implicit operator InputActionMap(DebugActions set) => set.Get();

        /// <summary>Moves every phase of every action of the map from the old listener to <paramref name="instance"/>.</summary>
        public void SetCallbacks(IDebugActions? instance)
        {
            // The same swap as in the smaller views, with thirteen actions of three phases each:
            // 39 removals here and 39 additions below.
            if (m_wrapper.m_DebugActionsCallbackInterface is { } old)
            {
                // The handler name is "On" plus the action name, which doubles the "On" for an
                // action already called OnSubmitForm.
                m_wrapper.m_Debug_OnSubmitForm.started -= old.OnOnSubmitForm;
                m_wrapper.m_Debug_OnSubmitForm.performed -= old.OnOnSubmitForm;
                m_wrapper.m_Debug_OnSubmitForm.canceled -= old.OnOnSubmitForm;
                m_wrapper.m_Debug_OnStartEditing.started -= old.OnOnStartEditing;
                m_wrapper.m_Debug_OnStartEditing.performed -= old.OnOnStartEditing;
                m_wrapper.m_Debug_OnStartEditing.canceled -= old.OnOnStartEditing;
                m_wrapper.m_Debug_NextPointer.started -= old.OnNextPointer;
                m_wrapper.m_Debug_NextPointer.performed -= old.OnNextPointer;
                m_wrapper.m_Debug_NextPointer.canceled -= old.OnNextPointer;
                m_wrapper.m_Debug_Speed0.started -= old.OnSpeed0;
                m_wrapper.m_Debug_Speed0.performed -= old.OnSpeed0;
                m_wrapper.m_Debug_Speed0.canceled -= old.OnSpeed0;
                m_wrapper.m_Debug_Speed01.started -= old.OnSpeed01;
                m_wrapper.m_Debug_Speed01.performed -= old.OnSpeed01;
                m_wrapper.m_Debug_Speed01.canceled -= old.OnSpeed01;
                m_wrapper.m_Debug_Speed05.started -= old.OnSpeed05;
                m_wrapper.m_Debug_Speed05.performed -= old.OnSpeed05;
                m_wrapper.m_Debug_Speed05.canceled -= old.OnSpeed05;
                m_wrapper.m_Debug_SpeedReset.started -= old.OnSpeedReset;
                m_wrapper.m_Debug_SpeedReset.performed -= old.OnSpeedReset;
                m_wrapper.m_Debug_SpeedReset.canceled -= old.OnSpeedReset;
                m_wrapper.m_Debug_Speed2.started -= old.OnSpeed2;
                m_wrapper.m_Debug_Speed2.performed -= old.OnSpeed2;
                m_wrapper.m_Debug_Speed2.canceled -= old.OnSpeed2;
                m_wrapper.m_Debug_Speed5.started -= old.OnSpeed5;
                m_wrapper.m_Debug_Speed5.performed -= old.OnSpeed5;
                m_wrapper.m_Debug_Speed5.canceled -= old.OnSpeed5;
                m_wrapper.m_Debug_Speed100.started -= old.OnSpeed100;
                m_wrapper.m_Debug_Speed100.performed -= old.OnSpeed100;
                m_wrapper.m_Debug_Speed100.canceled -= old.OnSpeed100;
                m_wrapper.m_Debug_AddResources.started -= old.OnAddResources;
                m_wrapper.m_Debug_AddResources.performed -= old.OnAddResources;
                m_wrapper.m_Debug_AddResources.canceled -= old.OnAddResources;
                m_wrapper.m_Debug_RemoveResources.started -= old.OnRemoveResources;
                m_wrapper.m_Debug_RemoveResources.performed -= old.OnRemoveResources;
                m_wrapper.m_Debug_RemoveResources.canceled -= old.OnRemoveResources;
                m_wrapper.m_Debug_ChangeDebugVisibility.started -= old.OnChangeDebugVisibility;
                m_wrapper.m_Debug_ChangeDebugVisibility.performed -= old.OnChangeDebugVisibility;
                m_wrapper.m_Debug_ChangeDebugVisibility.canceled -= old.OnChangeDebugVisibility;
            }
            // Placed between the two blocks so that the removals use the old object and the
            // additions use the new one.
            m_wrapper.m_DebugActionsCallbackInterface = instance;
            if (instance == null) return;
            // Keep this block in step with the one above, action by action and phase by phase. An
            // action left out here would exist and could be enabled, but would never reach the
            // listener.
            m_wrapper.m_Debug_OnSubmitForm.started += instance.OnOnSubmitForm;
            m_wrapper.m_Debug_OnSubmitForm.performed += instance.OnOnSubmitForm;
            m_wrapper.m_Debug_OnSubmitForm.canceled += instance.OnOnSubmitForm;
            m_wrapper.m_Debug_OnStartEditing.started += instance.OnOnStartEditing;
            m_wrapper.m_Debug_OnStartEditing.performed += instance.OnOnStartEditing;
            m_wrapper.m_Debug_OnStartEditing.canceled += instance.OnOnStartEditing;
            m_wrapper.m_Debug_NextPointer.started += instance.OnNextPointer;
            m_wrapper.m_Debug_NextPointer.performed += instance.OnNextPointer;
            m_wrapper.m_Debug_NextPointer.canceled += instance.OnNextPointer;
            m_wrapper.m_Debug_Speed0.started += instance.OnSpeed0;
            m_wrapper.m_Debug_Speed0.performed += instance.OnSpeed0;
            m_wrapper.m_Debug_Speed0.canceled += instance.OnSpeed0;
            m_wrapper.m_Debug_Speed01.started += instance.OnSpeed01;
            m_wrapper.m_Debug_Speed01.performed += instance.OnSpeed01;
            m_wrapper.m_Debug_Speed01.canceled += instance.OnSpeed01;
            m_wrapper.m_Debug_Speed05.started += instance.OnSpeed05;
            m_wrapper.m_Debug_Speed05.performed += instance.OnSpeed05;
            m_wrapper.m_Debug_Speed05.canceled += instance.OnSpeed05;
            m_wrapper.m_Debug_SpeedReset.started += instance.OnSpeedReset;
            m_wrapper.m_Debug_SpeedReset.performed += instance.OnSpeedReset;
            m_wrapper.m_Debug_SpeedReset.canceled += instance.OnSpeedReset;
            m_wrapper.m_Debug_Speed2.started += instance.OnSpeed2;
            m_wrapper.m_Debug_Speed2.performed += instance.OnSpeed2;
            m_wrapper.m_Debug_Speed2.canceled += instance.OnSpeed2;
            m_wrapper.m_Debug_Speed5.started += instance.OnSpeed5;
            m_wrapper.m_Debug_Speed5.performed += instance.OnSpeed5;
            m_wrapper.m_Debug_Speed5.canceled += instance.OnSpeed5;
            m_wrapper.m_Debug_Speed100.started += instance.OnSpeed100;
            m_wrapper.m_Debug_Speed100.performed += instance.OnSpeed100;
            m_wrapper.m_Debug_Speed100.canceled += instance.OnSpeed100;
            m_wrapper.m_Debug_AddResources.started += instance.OnAddResources;
            m_wrapper.m_Debug_AddResources.performed += instance.OnAddResources;
            m_wrapper.m_Debug_AddResources.canceled += instance.OnAddResources;
            m_wrapper.m_Debug_RemoveResources.started += instance.OnRemoveResources;
            m_wrapper.m_Debug_RemoveResources.performed += instance.OnRemoveResources;
            m_wrapper.m_Debug_RemoveResources.canceled += instance.OnRemoveResources;
            // The last of the thirteen groups. A new debug action needs its own three lines here
            // and three matching removals above.
            m_wrapper.m_Debug_ChangeDebugVisibility.started += instance.OnChangeDebugVisibility;
            m_wrapper.m_Debug_ChangeDebugVisibility.performed += instance.OnChangeDebugVisibility;
            m_wrapper.m_Debug_ChangeDebugVisibility.canceled += instance.OnChangeDebugVisibility;
        }
    }

    /// <summary>
    /// Has the same method signature as IGameplayActions but is a separate type, so an object meant
    /// for one map cannot be passed to the other by mistake unless it implements both.
    /// </summary>
    public interface IAnalyticsActions
    {
        void OnPointerPressed(CallbackContext context);
    }

    public interface IGameplayActions
    {
        /// <summary>
        /// Called for started, performed and canceled alike. A class that implements this and
        /// IAnalyticsActions with one public method gets both maps' events there, and needs
        /// explicit implementations to tell them apart.
        /// </summary>
        void OnPointerPressed(CallbackContext context);
    }

    public interface IMouseRecorderActions
    {
        /// <summary>
        /// The context carries both the phase and the value; the method has no other argument from
        /// which to learn the pointer's position.
        /// </summary>
        void OnMouse(CallbackContext context);
    }

    /// <summary>
    /// An implementer must supply all thirteen methods, even if it cares about a few, because
    /// SetCallbacks attaches every one of them.
    /// </summary>
    public interface IDebugActions
    {
        /// <summary>
        /// The doubled "On" is the method prefix followed by the action's own name, as in the next
        /// method.
        /// </summary>
        void OnOnSubmitForm(CallbackContext context);
        void OnOnStartEditing(CallbackContext context);
        void OnNextPointer(CallbackContext context);
        /// <summary>
        /// One method per action, so a handler need not look up which key was pressed, only which
        /// phase it is in.
        /// </summary>
        void OnSpeed0(CallbackContext context);
        void OnSpeed01(CallbackContext context);
        void OnSpeed05(CallbackContext context);
        void OnSpeedReset(CallbackContext context);
        void OnSpeed2(CallbackContext context);
        void OnSpeed5(CallbackContext context);
        void OnSpeed100(CallbackContext context);
        void OnAddResources(CallbackContext context);
        void OnRemoveResources(CallbackContext context);
        /// <summary>
        /// To toggle once per press of D, the listener should act on a single phase, since this
        /// method is attached to three.
        /// </summary>
        void OnChangeDebugVisibility(CallbackContext context);
    }
}
