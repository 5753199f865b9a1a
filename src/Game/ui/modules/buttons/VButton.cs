namespace VModules.Buttons;

/// <summary>
/// The gesture logic of a button. Only the tap exists so far: press, release, double tap and long
/// press arrive with the UI toolkit.
/// </summary>
[Serializable]
public class VButton
{
    public event Action? OnTap;

    /// <summary>Raises the tap, as a completed press and release inside the button does.</summary>
    internal void Tap() => OnTap?.Invoke();
}
