using Engine.Objects;

namespace VModules.Stylizer;

/// <summary>A small shared asset that says how an element looks; stylizers keep a reference, never a copy.</summary>
public abstract class AStyle
{
}

/// <summary>
/// Applies the style it holds to its element. Writing <see cref="style"/> applies it at once (also
/// when it is the same style) and raises <see cref="OnStyleChanged"/>; nothing is applied by itself
/// on creation or enabling.
/// </summary>
public abstract class AStylizer<T> : Component where T : AStyle
{
    protected T? m_style;

    public event Action? OnStyleChanged;

    public T? style
    {
        get => m_style;
        set
        {
            m_style = value;
            OnStyleChangedMethod();
        }
    }

    protected void OnStyleChangedMethod()
    {
        if (m_style == null) return;
        ApplyStyle();
        OnStyleChanged?.Invoke();
    }

    public abstract void ApplyStyle();
}
