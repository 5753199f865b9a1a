using Engine.Input;
using Engine.Loop;
using Engine.Objects;

namespace VModules.Buttons;

/// <summary>
/// The buttons that the back key presses, newest on top. The key going down takes the newest button
/// off the stack and presses and releases it; it comes back only when its component is enabled again.
/// </summary>
public sealed class BackButtonListener : Component
{
    private static BackButtonListener? m_cachedSingleton;
    private static bool m_isApplicationQuitting;
    private static bool s_watchingQuit;

    private readonly List<VButton> m_buttons = new();

    public IReadOnlyList<VButton> buttons => m_buttons;

    public static BackButtonListener Instance
    {
        get
        {
            if (m_cachedSingleton is { IsDestroyed: false }) return m_cachedSingleton;
            if (!s_watchingQuit)
            {
                s_watchingQuit = true;
                Engine.Platform.Application.Quitting += () => m_isApplicationQuitting = true;
            }
            var go = new GameObject("BackButtonListener");
            GameObject.DontDestroyOnLoad(go);
            m_cachedSingleton = go.AddComponent<BackButtonListener>();
            return m_cachedSingleton;
        }
    }

    public static void Push(VButton button)
    {
        if (m_isApplicationQuitting || Engine.Platform.Application.IsQuitting) return;
        Instance.m_buttons.Add(button);
    }

    public static void Remove(VButton button)
    {
        if (m_isApplicationQuitting || Engine.Platform.Application.IsQuitting) return;
        if (m_cachedSingleton is not { IsDestroyed: false } listener) return;
        listener.m_buttons.Remove(button);
    }

    /// <summary>Forgets every registered button (a new run, or a test).</summary>
    public static void Clear() => m_cachedSingleton?.m_buttons.Clear();

    protected override void Update()
    {
        if (m_buttons.Count == 0 || !Input.GetKeyDown(KeyCode.Escape)) return;
        var button = m_buttons[^1];
        m_buttons.RemoveAt(m_buttons.Count - 1);
        button.Press((float)Time.UnscaledTime);
        button.Release();
        BackKeyPress.MarkConsumed();
    }
}

/// <summary>
/// Ties the two consumers of the back key to one press: the button module answers when the key goes
/// down and marks the frame, so the chain, which answers when the key goes up, leaves that press alone.
/// </summary>
public static class BackKeyPress
{
    /// <summary>The frame in which the button module last answered a key going down; -1 before any.</summary>
    public static int markedFrame { get; private set; } = -1;

    public static void MarkConsumed() => markedFrame = Engine.Loop.Time.FrameCount;

    public static void Reset() => markedFrame = -1;
}
