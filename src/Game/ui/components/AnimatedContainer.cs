using System.Numerics;
using Engine.Animation;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;

namespace UIComponents;

/// <summary>
/// A layout cell that grows into view: its size or its scale follows a ratio its animator's clips
/// write, and it is shown and hidden through the animator's show/hide controller. Unlike the
/// controller's flag, <see cref="IsShown"/> changes as soon as a show or hide is asked for.
/// </summary>
public class AnimatedContainer : Component
{
    public enum Type { Scale = 0, Size = 1 }

    [SerializeField] internal Type m_type;
    [SerializeField] internal RectTransform? m_child;
    [SerializeField] internal Vector2 m_baseSize = new(100, 100);
    [SerializeField] internal float m_sizeRatio = 1;
    private ShowHideControllerAnimator? m_showHideController;
    private RectTransform? m_rect;
    private LayoutElement? m_layoutElement;
    [SerializeField] internal bool m_isShown;

    static AnimatedContainer() =>
        AnimatableProperties.RegisterFloat<AnimatedContainer>("SizeRatio", c => c.m_sizeRatio, (c, v) => c.m_sizeRatio = v);

    public Type type { get => m_type; set { m_type = value; ApplySize(); } }

    /// <summary>The ratio the clips animate (0 folded away, 1 full size).</summary>
    public float sizeRatio { get => m_sizeRatio; set => m_sizeRatio = value; }

    public ShowHideControllerAnimator showHideController => m_showHideController ??= GameObject.GetOrAddComponent<ShowHideControllerAnimator>();
    public RectTransform rect => m_rect ??= GameObject.RectTransform();
    public LayoutElement layoutElement => m_layoutElement ??= GameObject.GetOrAddComponent<LayoutElement>();

    public AnimatorController? animatorController
    {
        get => showHideController.animator?.RuntimeAnimatorController;
        set
        {
            var animator = showHideController.animator ?? GameObject.AddComponent<Animator>();
            showHideController.animator = animator;
            animator.RuntimeAnimatorController = value;
        }
    }

    public Engine.UI.UIEvent onShown => showHideController.onShown;
    public Engine.UI.UIEvent onHidden => showHideController.onHidden;

    public Vector2 baseSize
    {
        get => m_baseSize;
        set
        {
            m_baseSize = Vector2.Max(value, Vector2.Zero);
            ApplySize();
        }
    }

    /// <summary>The content: parented under the container, at its centre.</summary>
    public RectTransform? child
    {
        get => m_child;
        set
        {
            m_child?.Transform.SetParent(null);
            m_child = value;
            if (value == null) return;
            value.Transform.SetParent(rect.Transform);
            value.Transform.LocalPosition = Vector2.Zero;
        }
    }

    public void Show() { showHideController.Show(); m_isShown = true; }
    public void ShowNow() { showHideController.ShowNow(); m_isShown = true; }
    public void Hide() { showHideController.Hide(); m_isShown = false; }
    public void HideNow() { showHideController.HideNow(); m_isShown = false; }
    public bool IsShown() => m_isShown;

    protected override void LateUpdate() => ApplySize();

    /// <summary>Writes the ratio into the layout: a size never below one unit, a scale never below 0.01.</summary>
    public void ApplySize()
    {
        if (m_type == Type.Size)
        {
            var s = Vector2.Max(m_baseSize * m_sizeRatio, Vector2.One);
            SetLayout(s);
        }
        else
        {
            float r = Math.Max(m_sizeRatio, 0.01f);
            Transform.LocalScale = new Vector2(r, r);
            SetLayout(m_baseSize);
        }
    }

    private void SetLayout(Vector2 size)
    {
        var layout = layoutElement;
        layout.MinWidth = layout.PreferredWidth = size.X;
        layout.MinHeight = layout.PreferredHeight = size.Y;
    }
}
