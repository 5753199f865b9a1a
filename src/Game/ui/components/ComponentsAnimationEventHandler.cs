using Engine.Objects;
using Engine.Serialization;
using Engine.UI;

namespace Components;

/// <summary>Passes the animation event "OnAnimationEvent" on to its bound listeners.</summary>
public class AnimationEventHandler : Component
{
    [SerializeField] internal UIEvent m_onAnimationEvent = new();

    public UIEvent onAnimationEvent => m_onAnimationEvent;

    public void OnAnimationEvent() => m_onAnimationEvent?.Invoke();
}
