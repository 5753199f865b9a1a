using Engine.Objects;
using Engine.Platform;
using Engine.UI;

namespace Game.App.Managers;

/// <summary>
/// Switches its object off in builds it is not meant for, or, for a button, only stops it taking
/// presses.
/// </summary>
public sealed class ObjectDeactivator : Component
{
    public Configuration m_configurations = Configuration.Development | Configuration.Production;
    public bool m_threatAsButton;

    protected override void Start()
    {
        if ((m_configurations & ApplicationSettings.configuration) != 0) return;
        if (!m_threatAsButton)
        {
            GameObject.SetActive(false);
            return;
        }
        var button = GameObject.GetComponent<Button>();
        if (button == null) Log.Error("Button not found");
        else button.Interactable = false;
    }
}
