using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Game.App.Managers;
using UIComponents;

namespace Components.Inner;

/// <summary>
/// One link of the back-key chain: while enabled it is registered with the
/// <see cref="BackButtonController"/>, so the handler enabled last is asked first.
/// </summary>
public abstract class BackHandler : Component
{
    private BackButtonController? m_controller;

    public abstract void Invoke();
    public abstract bool canInvoke { get; }

    protected override void OnEnable()
    {
        m_controller = ManagersLocator.Get<BackButtonController>();
        m_controller.Register(this);
    }

    protected override void OnDisable()
    {
        m_controller?.Unregister(this);
        m_controller = null;
    }

    protected override bool WantsLoop => false;
}

/// <summary>Clicks an engine button: its click listeners run, without the press itself.</summary>
public sealed class BackButton : BackHandler
{
    [SerializeField] private Button? m_button;

    public Button? button
    {
        get => m_button ??= GameObject.GetComponent<Button>();
        set => m_button = value;
    }

    // Only whether the button is there; its interactable flag only stops touches.
    public override bool canInvoke => button is { IsActiveAndEnabled: true };

    public override void Invoke() => button?.OnClick.Invoke();
}

/// <summary>Clicks a wooden button, also one that is not interactable.</summary>
public sealed class WoodenBackButton : BackHandler
{
    [SerializeField] private WoodenButton? m_button;

    public WoodenButton? button
    {
        get => m_button ??= GameObject.GetComponent<WoodenButton>();
        set => m_button = value;
    }

    public override bool canInvoke => button is { IsActiveAndEnabled: true };

    public override void Invoke() => button?.onClick.Invoke();
}

/// <summary>Uses up the back key while it is enabled.</summary>
public sealed class IgnoreBackButton : BackHandler
{
    public override bool canInvoke => IsActiveAndEnabled;

    public override void Invoke() { }
}
