using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// A pressable UI element. Only whether it takes presses exists so far; its states, transitions and
/// click event come with the UI canvas.
/// </summary>
public class Button : Component
{
    public bool Interactable { get; set; } = true;
}
