/*
 * Builds a developer screen that cycles through reward visuals without claiming any of the rewards
 * it creates. Build lays out three areas and hands them to the component, then Start loads the
 * managers scene. Update waits for that load and for the dependencies, runs Fill once, and from
 * then on drives the container and single-plate animations from one clock, m_time. Fill also
 * starts the mixed list, which runs apart from that clock and restarts on a tap.
 */
using System.Numerics;
using Analytics;
using Currencies;
using DynamicBlocks;
using Engine.Loop;
using Engine.Objects;
using Engine.Scenes;
using Engine.UI;
using Game.App.Managers;
using Game.App.Scenes;
using GameplayToUi;
using Gameplay.Blueprints;
using UIComponents;
using UIShowcases;
using VModules.SceneLoader;

namespace Rewards;

/// <summary>
/// A developer scene: every reward container, opening and closing in turn; the single-reward plate
/// of each kind of reward, one after another; and the final list's plates of a mixed reward growing
/// in one by one. Blocks, castles and units are drawn by the preview world. A tap starts the list again.
/// </summary>
public sealed class RewardPlatesShowcase : Component
{
    public const string SceneName = "RewardPlatesShowcase";
    private const float SingleSeconds = 2f, OpenSeconds = 1.2f;

    private static readonly GainMetadata s_metadata = new(RewardReason.Debug, null, null, null, 0, BoxOpenMethod.Unknown);

    private readonly LazyManagers m_managers = new();
    private readonly List<VisualRewardContainerView> m_containers = new();
    private readonly List<RewardPlateSettings> m_singles = new();
    /// <summary>
    /// Set by Build right after the component is added, like the places and the list below, so the
    /// component works only when created through Build.
    /// </summary>
    private RewardPlatesSet m_singleSet = null!;
    private RectTransform m_containersPlace = null!, m_singlePlace = null!;
    private SmartRewardsContainer m_list = null!;
    private bool m_managersLoaded, m_filled;
    private float m_time;
    /// <summary>
    /// Starts at -1, which no computed index equals, so the first frame after filling draws plate
    /// 0.
    /// </summary>
    private int m_single = -1;

    public static void Define() => SceneManager.Define(SceneName, _ => Build());

    public static RewardPlatesShowcase Build()
    {
        var root = PreviewsShowcase.CreateScreen();
        var showcase = root.GameObject.AddComponent<RewardPlatesShowcase>();
        showcase.m_singleSet = RewardPlatesSet.Load(RewardPlatesSet.SingleRewardPath);

        var shelf = ScreenKit.Plate("Containers", root.Transform);
        shelf.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(-24, 300));
        showcase.m_containersPlace = shelf.RectTransform;

        showcase.m_singlePlace = UIObjects.Create("SingleReward", root.Transform);
        showcase.m_singlePlace.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -336), new Vector2(340, 420));

        var list = UIObjects.Create("List", root.Transform);
        list.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(-48, 470));
        showcase.m_list = SmartRewardsContainer.Create(list.Transform);
        showcase.m_list.showItemDuration = 0.15f;
        return showcase;
    }

    /// <summary>
    /// The callback only raises a flag; the filling itself happens in Update, once the dependencies
    /// are ready too.
    /// </summary>
    protected override void Start() =>
        SceneLoader.LoadScene(k.Scenes.MANAGERS_SCENE, () => m_managersLoaded = true, reloadIfExists: true);

    protected override void Update()
    {
        if (!m_filled)
        {
            if (!m_managersLoaded || !m_managers.dependencies.isReady) return;
            m_filled = true;
            Fill();
        }
        m_time += Time.DeltaTime;
        // Each container holds a state for 1.2 s and runs 0.3 s ahead of the one before it, which
        // makes a wave. At m_time 1.0, container 0 gives 1.0 / 1.2, step 0, closed; container 1
        // gives 1.3 / 1.2, step 1, open. Odd steps are open.
        for (int i = 0; i < m_containers.Count; i++)
            m_containers[i].opened = ((int)((m_time + i * 0.3f) / OpenSeconds) & 1) == 1;
        // Each plate stays 2 s and the index wraps: with 12 plates, second 25 gives step 12 and so
        // plate 0 again. Max keeps the remainder from dividing by zero when there are no plates.
        int single = (int)(m_time / SingleSeconds) % Math.Max(1, m_singles.Count);
        // Redraws only when the index changes, as ShowSingle destroys and rebuilds the plate.
        if (single != m_single) ShowSingle(m_single = single);
        if (Engine.Input.Input.GetMouseButtonDown(0)) ShowList();
    }

    private void Fill()
    {
        var containers = m_managers.configs.visualRewardContainers;
        var ids = containers.objects.Where(c => c != null).Select(c => c!.id).ToList();
        const int columns = 5;
        for (int i = 0; i < ids.Count; i++)
        {
            int row = i / columns, column = i % columns;
            var cell = UIObjects.Create("Cell " + ids[i], m_containersPlace.Transform);
            // Columns are centred on the shelf: x runs from -256 for column 0 to 256 for column 4.
            // Rows start at -34 and -166, so two rows of 112 end at 278, within the shelf's height
            // of 300; a third would start at 298.
            float x = (column - (columns - 1) / 2f) * 128f, y = -34f - row * 132f;
            cell.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(x, y), new Vector2(112, 112));
            m_containers.Add(containers.Get(ids[i])!.Instantiate(cell.Transform));
        }

        foreach (var reward in Kinds()) m_singles.Add(new RewardPlateSettings(reward, 0, 1));
        ShowList();
    }

    /// <summary>One reward of each kind, the ones pictured by previews first.</summary>
    private IEnumerable<Reward> Kinds()
    {
        // Each call starts from a fresh empty reward, so a plate pictures one kind only.
        Reward New(Action<Reward> fill)
        {
            var reward = m_managers.rewards.CreateEmptyReward(s_metadata);
            fill(reward);
            return reward;
        }
        // Being an iterator, this body runs only when Fill enumerates it, by which time the
        // managers are ready.
        var blocks = m_managers.blocks.cache;
        yield return New(r => r.AddBlock(blocks.GetPresaved("Cannon")));
        yield return New(r => r.AddCastle("Castle2"));
        yield return New(r => r.UnlockUnit(UnitType.Laser));
        yield return New(r => r.AddCurrency(Currency.Soft, 1500));
        yield return New(r => r.AddCurrency(Currency.Hard, 25));
        yield return New(r => r.AddCurrency(Currency.Xp, 300));
        yield return New(r => r.UnlockBlocksTier(new Tier(5)));
        yield return New(r => r.AddGrid("_Full"));
        yield return New(r => r.AddKingsCapacity(1));
        yield return New(r => r.AddLives(3));
        yield return New(r => r.RestoreAllLives());
        yield return New(r => r.AddInfiniteLivesDuration(3600));
    }

    private void ShowSingle(int index)
    {
        // Clearing comes before the check, so an index past the end or a plate that could not be
        // created leaves the place empty instead of showing the previous reward.
        RewardsScreenTemplates.DestroyChildren(m_singlePlace.Transform);
        if (index >= m_singles.Count || m_singleSet.Create(m_singles[index], m_singlePlace.Transform) is not { } plate) return;
        plate.RectTransform().Stretch();
        plate.FitInParent();
    }

    /// <summary>
    /// Builds the mixed reward anew on each call, from Fill and from every tap.
    /// </summary>
    private void ShowList()
    {
        var mixed = m_managers.rewards.CreateEmptyReward(s_metadata);
        var blocks = m_managers.blocks.cache;
        mixed.AddCurrency(Currency.Soft, 1500);
        mixed.AddCurrency(Currency.Hard, 25);
        mixed.AddBlock(blocks.GetPresaved("Shield"));
        mixed.AddBlock(blocks.GetPresaved("Mortar"));
        mixed.AddCastle("Castle3");
        mixed.UnlockUnit(UnitType.Trumpeter);
        mixed.AddLives(3);
        mixed.AddInfiniteLivesDuration(1800);
        var singles = mixed.Split();
        // The sort reorders the list in place and must come before the plate settings are made
        // from it; the block lookup gives it the block behind each block reward.
        RewardsPresentation.SortRewardsAndBlocks(singles, r => blocks.GetDynamic(r.blocks.First()));
        m_list.Init(RewardsPresentation.RewardsToPlateSettings(singles, starBadgesCount: 1));
        m_list.ShowWithDuration();
    }
}
