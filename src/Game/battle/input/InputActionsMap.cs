using Engine.Input;

namespace Gameplay.Battle;

/// <summary>
/// The game's named input actions. Only the "Gameplay" map is built so far: its "PointerPressed"
/// button, whose release the battle's manual target designator listens to.
/// </summary>
public sealed class InputActionsMap : IDisposable
{
    private readonly InputActionAsset m_asset;
    private readonly InputActionMap m_Gameplay;
    private readonly InputAction m_Gameplay_PointerPressed;

    public InputActionsMap()
    {
        m_asset = new InputActionAsset(nameof(InputActionsMap));
        m_Gameplay = m_asset.AddActionMap("Gameplay");
        m_Gameplay_PointerPressed = m_Gameplay.AddAction("PointerPressed", InputActionType.Button, "<Pointer>/press");
    }

    public InputActionAsset asset => m_asset;

    public GameplayActions Gameplay => new(this);

    public void Enable() => m_asset.Enable();

    public void Disable() => m_asset.Disable();

    public void Dispose() => m_asset.Dispose();

    /// <summary>The view of the "Gameplay" map.</summary>
    public readonly struct GameplayActions
    {
        private readonly InputActionsMap m_wrapper;

        public GameplayActions(InputActionsMap wrapper) => m_wrapper = wrapper;

        public InputAction PointerPressed => m_wrapper.m_Gameplay_PointerPressed;

        public InputActionMap Get() => m_wrapper.m_Gameplay;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        public bool enabled => Get().Enabled;
    }
}
