using Engine.Objects;
using Engine.Serialization;

namespace UIComponents;

/// <summary>Shows its controller (animated) when its scene starts.</summary>
public class ShowOnStart : Component
{
    [SerializeField] internal ShowHideControllerAnimator? m_controller;

    public ShowHideControllerAnimator? controller { get => m_controller; set => m_controller = value; }

    /// <summary>Run after the component was set up: the controller defaults to the one on this object.</summary>
    public void OnValidate() => m_controller ??= GameObject.GetComponent<ShowHideControllerAnimator>();

    protected override void Start()
    {
        OnValidate();
        m_controller?.Show();
    }
}
