using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// A text shown on a UI element. Only the text itself exists so far; layout, fonts and rich tags
/// come with the UI canvas.
/// </summary>
public class TextLabel : Component
{
    public string Text { get; set; } = string.Empty;
}
