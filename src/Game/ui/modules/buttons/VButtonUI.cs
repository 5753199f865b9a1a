using Engine.Objects;

namespace VModules.Buttons;

/// <summary>
/// The component that feeds a UI element's touches into its <see cref="VButton"/>. Only the tap event
/// exists so far; registering a listener registers it on the inner button's event.
/// </summary>
public class VButtonUI : Component
{
    private readonly VButton m_button = new();

    public event Action? OnTap
    {
        add => m_button.OnTap += value;
        remove => m_button.OnTap -= value;
    }

    internal VButton button => m_button;
}
