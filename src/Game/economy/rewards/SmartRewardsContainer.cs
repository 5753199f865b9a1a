using System.Collections;
using System.Numerics;
using Components;
using Engine.Animation;
using Engine.Loop;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using UIComponents;

namespace Rewards;

/// <summary>
/// The final list's plates: one growing cell per single reward, all as tall as the shortest plate,
/// appearing one after another or all at once.
/// </summary>
public sealed class SmartRewardsContainer : Component
{
    /// <summary>The cell each plate grows in: a scaled container shown and hidden by its animator.</summary>
    public const string AnimatedContainerTemplate = "Rewards/AnimatedRewardContainer";

    [SerializeField] internal RewardPlatesSet? m_rewardsPlatesSet;
    [SerializeField] internal string m_animatedContainerTemplate = AnimatedContainerTemplate;
    [SerializeField] internal float m_showItemDuration = 1f;
    private RectTransform? m_rectTransform;
    private readonly List<AnimatedContainer> m_containers = new();
    private TaskCompletionSource? m_shown;

    /// <summary>The plates set; the shipped list set unless one is given.</summary>
    public RewardPlatesSet rewardsPlatesSet
    {
        get => m_rewardsPlatesSet ??= RewardPlatesSet.Load(RewardPlatesSet.RewardsListPath);
        set => m_rewardsPlatesSet = value;
    }

    public string animatedContainerTemplate { get => m_animatedContainerTemplate; set => m_animatedContainerTemplate = value; }
    public float showItemDuration { get => m_showItemDuration; set => m_showItemDuration = value; }
    public RectTransform rectTransform => m_rectTransform ??= GameObject.RectTransform();
    public IReadOnlyList<AnimatedContainer> containers => m_containers;

    /// <summary>
    /// A list filling the parent: its cells wrap into rows centred in it, never larger than their
    /// plates' own size.
    /// </summary>
    public static SmartRewardsContainer Create(Transform parent)
    {
        var rect = UIObjects.Create("SmartRewardsContainer", parent);
        rect.Stretch();
        var layout = rect.GameObject.AddComponent<FlexibleContainer>();
        layout.m_spacing = new Vector2(24, 24);
        layout.m_maxScale = 1;
        layout.ChildAlignment = TextAnchorUI.MiddleCenter;
        return rect.GameObject.AddComponent<SmartRewardsContainer>();
    }

    public void Init(IEnumerable<RewardPlateSettings> settings)
    {
        RewardsScreenTemplates.DestroyChildren(Transform);
        m_containers.Clear();
        foreach (var s in settings) AddReward(s);
        SetSizes();
    }

    /// <summary>A new hidden cell holding the reward's plate; none, and no cell, when the reward has no plate to show.</summary>
    public AnimatedContainer? AddReward(RewardPlateSettings settings)
    {
        var plate = CreatePlate(settings);
        if (plate == null) return null;
        EnsureTemplate();
        var container = Templates.Instantiate<AnimatedContainer>(m_animatedContainerTemplate, Transform);
        var plateRect = plate.RectTransform();
        var size = plateRect.SizeDelta;
        container.child = plateRect;
        container.baseSize = size;
        container.rect.SizeDelta = size;
        plateRect.Stretch();
        plate.FitInParent();
        m_containers.Add(container);
        return container;
    }

    /// <summary>The plate of the reward from the set, filled; none when there is none or it has nothing to show.</summary>
    public RewardPlate? CreatePlate(RewardPlateSettings settings) => rewardsPlatesSet.Create(settings, Transform);

    /// <summary>Every cell as tall as the shortest, each keeping its own ratio.</summary>
    public void SetSizes()
    {
        var sizes = RewardsPresentation.SetSizes(m_containers.Select(c => c.rect.SizeDelta).ToList());
        for (int i = 0; i < m_containers.Count; i++)
        {
            m_containers[i].baseSize = sizes[i];
            m_containers[i].rect.SizeDelta = sizes[i];
        }
    }

    /// <summary>Every cell shown at once; a waiting appearance completes.</summary>
    public void ShowNow()
    {
        StopAllCoroutines();
        foreach (var container in m_containers) container.ShowNow();
        // A cell shown at once plays no clip that would report it shown.
        Complete();
    }

    public void ShowWithDuration() => _ = ShowWithDurationAsync();

    /// <summary>The hidden cells appear one after another; completes when the last has fully appeared.</summary>
    public Task ShowWithDurationAsync()
    {
        var hidden = m_containers.Where(c => !c.IsShown()).ToList();
        if (hidden.Count == 0) return Task.CompletedTask;
        Complete();
        var shown = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        m_shown = shown;
        var last = hidden[^1];
        void OnLastShown()
        {
            last.onShown.RemoveListener(OnLastShown);
            if (m_shown == shown) Complete();
        }
        last.onShown.AddListener(OnLastShown);
        StartCoroutine(ShowOneByOne(hidden));
        return shown.Task;
    }

    private IEnumerator ShowOneByOne(List<AnimatedContainer> hidden)
    {
        foreach (var container in hidden)
        {
            if (container.GameObject.IsDestroyed) continue;
            container.Show();
            yield return new WaitForSeconds(m_showItemDuration);
        }
    }

    public void RemoveReward(AnimatedContainer container)
    {
        m_containers.Remove(container);
        GameObject.Destroy(container.GameObject);
    }

    protected override void OnDestroy() => Complete();

    private void Complete()
    {
        var shown = m_shown;
        m_shown = null;
        shown?.TrySetResult();
    }

    private static void EnsureTemplate()
    {
        if (Templates.Exists(AnimatedContainerTemplate)) return;
        Templates.Register(AnimatedContainerTemplate, parent =>
        {
            var rect = UIObjects.Create("AnimatedRewardContainer", parent);
            rect.GameObject.AddComponent<CanvasGroup>();
            var container = rect.GameObject.AddComponent<AnimatedContainer>();
            container.type = AnimatedContainer.Type.Scale;
            container.animatorController = AnimationLibrary.GetController("UI/ShowHideContainer");
            container.HideNow();
            return rect.GameObject;
        });
    }
}
