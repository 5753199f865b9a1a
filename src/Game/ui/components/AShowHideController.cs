using Engine.Objects;
using Engine.Serialization;
using Engine.UI;

namespace UIComponents;

/// <summary>
/// How a UI part comes into view and leaves it: an animated and an immediate show and hide, an
/// awaitable form of each, the events at their ends and the state the last finished one reached.
/// </summary>
public abstract class AShowHideController : Component
{
    [SerializeField] internal UIEvent m_onShown = new();
    [SerializeField] internal UIEvent m_onHidden = new();
    [SerializeField] internal bool m_showOnStart;
    [SerializeField] internal bool m_isShown;

    public UIEvent onShown => m_onShown;
    public UIEvent onHidden => m_onHidden;

    /// <summary>Whether the element shows itself (animated) each time the component is enabled.</summary>
    public bool showOnStart { get => m_showOnStart; set => m_showOnStart = value; }

    /// <summary>The state the last completed transition reached.</summary>
    public bool isShown => m_isShown;

    public abstract Task ShowAsync();
    public abstract Task HideAsync();
    public abstract void Show();
    public abstract void ShowNow();
    public abstract void Hide();
    public abstract void HideNow();

    public void ChangeVisibility()
    {
        if (isShown) Hide();
        else Show();
    }

    public void ChangeVisibility(bool show)
    {
        if (show) Show();
        else Hide();
    }

    public void ChangeVisibilityNow(bool show)
    {
        if (show) ShowNow();
        else HideNow();
    }

    public Task ChangeVisibilityAsync(bool show) => show ? ShowAsync() : HideAsync();

    protected override void OnEnable()
    {
        if (m_showOnStart) Show();
    }
}
