using Analytics;
using Engine.Platform;
using Game.App.Managers;
using Tutorials;
using Game.Battle;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using Popups;

namespace Gameplay.Battle;

/// <summary>
/// Runs the battle's optional rule sets: turn by turn, where one weapon at a time may shoot and the
/// sides alternate, and ultimates, where one weapon per side charges a stronger shot that the player
/// aims by hand while the battle runs slowed. Until a battle controller initialises it, a controller
/// has no experiment on; a simulation holds the neutral one, so previews and headless runs shoot
/// without any.
/// </summary>
public class ExperimentsController
{
    /// <summary>The controller without experiments.</summary>
    public static readonly ExperimentsController neutral = new();

    private GameplaySimulation? m_simulation;
    private Game.Battle.View.GameplayView? m_view;
    private GameplayController? m_gameplayController;
    private float m_slowMoTimeScale = 0.1f;
    private GameplayUI? m_gameplayUI;
    private float m_turnByTurnMinDurationBetweenShoots = 1f;
    private readonly TurnByTurn m_turnByTurn = new();
    private readonly Ultimates m_ultimates = new();
    private bool m_isUltimateHelpPopupShown;
    private float m_currentUltimatePlayerPercent;
    private readonly LazyManagers m_managers = new();
    private Func<Task>? m_showHelpPopup;
    private float? m_playerChargeDuration;

    public IEnumerable<Experiment> experiments
    {
        get
        {
            yield return m_turnByTurn;
            yield return m_ultimates;
        }
    }

    public TurnByTurn turnByTurn => m_turnByTurn;
    public Ultimates ultimatesExperiment => m_ultimates;
    public LazyManagers managers => m_managers;
    public GameplaySimulation? simulation => m_simulation;
    public GameplayController? gameplayController => m_gameplayController;
    public float currentUltimatePlayerPercent => m_currentUltimatePlayerPercent;
    public bool isUltimateHelpPopupShown => m_isUltimateHelpPopupShown;

    /// <summary>
    /// A development run's charge time of the player's ultimate, in seconds, read at every charge step,
    /// so it holds from the next step on, in a battle under way too; null keeps the configuration's. Only
    /// developer scenes and scripted runs set it.
    /// </summary>
    public static float? developmentPlayerChargeDuration;

    /// <summary>What the battle scene sets in place of the editor's values; before <see cref="Init"/>.</summary>
    /// <param name="showHelpPopup">Shows the ultimate help popup; the popup system's by default.</param>
    /// <param name="playerChargeDuration">Seconds the player's ultimate charges in a developer scene; the configuration's by default.</param>
    public void Configure(float? slowMoTimeScale = null, float? turnByTurnMinDurationBetweenShoots = null, Func<Task>? showHelpPopup = null,
        float? playerChargeDuration = null)
    {
        if (slowMoTimeScale is { } s) m_slowMoTimeScale = s;
        if (turnByTurnMinDurationBetweenShoots is { } d) m_turnByTurnMinDurationBetweenShoots = d;
        if (showHelpPopup != null) m_showHelpPopup = showHelpPopup;
        if (playerChargeDuration is { } c) m_playerChargeDuration = c;
    }

    /// <summary>Seconds a weapon of the side takes to charge its ultimate.</summary>
    public float ChargeDuration(PlayerId side)
    {
        var experiments = m_simulation?.configs.Experiments ?? m_managers.configs.config.Experiments;
        if (side != PlayerId.Player) return experiments.ultimatesOpponentChargeDuration.secondsValue;
        return m_playerChargeDuration ?? developmentPlayerChargeDuration ?? experiments.ultimatesPlayerChargeDuration.secondsValue;
    }

    /// <summary>A new fight starts; the battle controller hands over itself and the simulation.</summary>
    public virtual void Init(GameplayController gameplayController, GameplaySimulation simulation)
    {
        m_gameplayController = gameplayController;
        m_simulation = simulation;
        m_view = gameplayController.view;
        m_gameplayUI = gameplayController.ui;
        m_gameplayUI.ultimateHintShown = false;
        m_isUltimateHelpPopupShown = m_managers.tutorials.IsTutorialPopupShown(TutorialPopupStage.Ultimate);
        foreach (var experiment in experiments) experiment.Init(this);
    }

    /// <summary>
    /// A fight without a battle controller (a headless run that plays the player's part itself): the
    /// experiments run on the simulation alone, with no slow motion, sling, HUD or help popup. Set this
    /// controller as the simulation's experiments before the simulation initialises, call this after.
    /// </summary>
    public void InitWithoutController(GameplaySimulation simulation)
    {
        m_gameplayController = null;
        m_view = null;
        m_gameplayUI = null;
        m_simulation = simulation;
        m_isUltimateHelpPopupShown = true;
        m_currentUltimatePlayerPercent = 0f;
        foreach (var experiment in experiments) experiment.Init(this);
    }

    /// <summary>Before each simulation step, with the scaled step; sets the controller's slow-motion factor.</summary>
    public virtual void CustomFixedUpdate(float dt)
    {
        if (m_simulation == null || (m_gameplayController == null && !ReferenceEquals(m_simulation.experiments, this))) return;
        bool slowmo = false;
        foreach (var experiment in experiments)
        {
            if (!experiment.isEnabled) continue;
            experiment.CustomFixedUpdate(dt);
            slowmo |= experiment.slowmo;
        }
        if (m_gameplayController == null) return;
        var kings = m_simulation.kingsSystem;
        bool alive = kings.GetPlayerHealth(PlayerId.Player) > 0f && kings.GetPlayerHealth(PlayerId.Opponent) > 0f;
        m_gameplayController.slowMoTimeScale = slowmo && alive ? m_slowMoTimeScale : 1f;
        if (!m_isUltimateHelpPopupShown && m_currentUltimatePlayerPercent > 0.95f && !m_gameplayController.isFinished)
            _ = OpenUltimateHelpPopup();
    }

    public virtual void CustomUpdate(float dt, float unscaledDt)
    {
        foreach (var experiment in experiments)
            if (experiment.isEnabled) experiment.CustomUpdate(dt, unscaledDt);
    }

    /// <summary>The help on aiming an ultimate, once per player: the battle holds still while it shows.</summary>
    public async Task OpenUltimateHelpPopup()
    {
        var controller = m_gameplayController;
        controller?.AddPauseToken(PauseToken.HelpPopup);
        m_isUltimateHelpPopupShown = true;
        m_managers.tutorials.SetTutorialPopupShown(TutorialPopupStage.Ultimate);
        try
        {
            if (m_showHelpPopup != null) await m_showHelpPopup();
            else
            {
                var content = new AnimatedHelpPopup.Content { suitableStages = [TutorialPopupStage.Ultimate], isForced = true, weaponPicture = chargedPlayerWeaponType?.ToString() };
                await m_managers.popups.Show<AnimatedHelpPopup, AnimatedHelpPopup.Content, IPopupResult>(StandardPopupTemplates.AnimatedHelpPopup, content);
            }
        }
        catch (Exception e)
        {
            Log.Error("The ultimate help popup failed: " + e);
        }
        finally
        {
            controller?.RemovePauseToken(PauseToken.HelpPopup);
        }
    }

    /// <summary>The kind of the player's weapon whose ultimate charges now (the one the help shows); none without one.</summary>
    public UnitType? chargedPlayerWeaponType => m_ultimates.isEnabled ? m_ultimates.chargedPlayerWeapon?.unitType : null;

    /// <summary>Ultimate shots per weapon kind of this fight; none without ultimates.</summary>
    public virtual Containers.IReadOnlyArrayByEnum<GameLevelCompleted.Ultimate, UnitType>? ultimates => m_ultimates.isEnabled ? m_ultimates.ultimates : null;

    /// <summary>The player's ultimate shots fired in this fight.</summary>
    public virtual int ultimatesUsedCount => m_ultimates.totalUsedCount;

    /// <summary>A weapon announced the start of a shot.</summary>
    public virtual void OnStartShoot(PhysicalWeapon weapon, bool isUltimate)
    {
        foreach (var experiment in experiments)
            if (experiment.isEnabled) experiment.OnStartShoot(weapon, isUltimate);
    }

    /// <summary>A weapon's shot ended.</summary>
    public virtual void OnFinishShoot(PhysicalWeapon weapon, bool isUltimate)
    {
        foreach (var experiment in experiments)
            if (experiment.isEnabled) experiment.OnFinishShoot(weapon, isUltimate);
    }

    /// <summary>The first impact of an ultimate shot.</summary>
    public virtual void OnUltimateCollision(Identificator identificator, UnitType unitType)
    {
        foreach (var experiment in experiments)
            if (experiment.isEnabled) experiment.OnUltimateCollision(identificator, unitType);
    }

    /// <summary>One rule set, switched on or off per device.</summary>
    public abstract class Experiment
    {
        protected ExperimentsController? m_controller;
        protected bool m_isEnabled;
        public bool slowmo;

        public bool isEnabled => m_isEnabled;
        public abstract ExperimentsManager.Experiment experiment { get; }

        public virtual void Init(ExperimentsController controller)
        {
            m_controller = controller;
            m_isEnabled = controller.m_managers.experiments.IsExperimentEnabled(experiment);
        }

        public virtual void CustomFixedUpdate(float dt) { }
        public virtual void CustomUpdate(float dt, float unscaledDt) { }
        public virtual void OnStartShoot(PhysicalWeapon weapon, bool ultimate) { }
        public virtual void OnFinishShoot(PhysicalWeapon weapon, bool ultimate) { }
        public virtual void OnUltimateCollision(Identificator identificator, UnitType unitType) { }

        protected GameplaySimulation simulation => m_controller?.m_simulation ?? throw new InvalidOperationException("The experiment is not initialised.");

        /// <summary>Sorts the simulation's weapons by side, in the order of its store.</summary>
        protected void SortWeapons(List<Link<ISimulationEntity>> player, List<Link<ISimulationEntity>> opponent, List<Link<ISimulationEntity>> all, Action<PhysicalWeapon>? touch)
        {
            foreach (var weapon in simulation.weaponsSystem.entities)
            {
                if (weapon.link is not { } link) continue;
                (weapon.playerId == PlayerId.Player ? player : opponent).Add(link);
                all.Add(link);
                touch?.Invoke(weapon);
            }
        }

        protected static void DropDead(List<Link<ISimulationEntity>> links)
        {
            for (int i = links.Count - 1; i >= 0; i--)
                if (!links[i].exists) links.RemoveAt(i);
        }

        /// <summary>The first link goes to the end of the list and is handed back.</summary>
        protected static Link<ISimulationEntity> Rotate(List<Link<ISimulationEntity>> links)
        {
            var first = links[0];
            links.RemoveAt(0);
            links.Add(first);
            return first;
        }
    }

    /// <summary>One weapon at a time may shoot; the sides take turns.</summary>
    public sealed class TurnByTurn : Experiment
    {
        private readonly List<Link<ISimulationEntity>> m_playerWeapons = new();
        private readonly List<Link<ISimulationEntity>> m_opponentWeapons = new();
        private readonly List<Link<ISimulationEntity>> m_weapons = new();
        private bool m_isPlayerTurn;
        private float m_durationBetweenShoots;

        public override ExperimentsManager.Experiment experiment => ExperimentsManager.Experiment.TurnByTurn;
        public bool isPlayerTurn => m_isPlayerTurn;

        public override void Init(ExperimentsController controller)
        {
            base.Init(controller);
            if (!m_isEnabled) return;
            m_playerWeapons.Clear();
            m_opponentWeapons.Clear();
            m_weapons.Clear();
            SortWeapons(m_playerWeapons, m_opponentWeapons, m_weapons, w => w.turnBuTurnIsMyTurn = false);
            simulation.random.Shuffle(m_playerWeapons);
            simulation.random.Shuffle(m_opponentWeapons);
            NextTurn();
        }

        private void NextTurn()
        {
            DropDead(m_playerWeapons);
            DropDead(m_opponentWeapons);
            DropDead(m_weapons);
            if (m_playerWeapons.Count == 0 && m_opponentWeapons.Count == 0) return;
            if (m_playerWeapons.Count > 0 && m_opponentWeapons.Count > 0) m_isPlayerTurn = !m_isPlayerTurn;
            else m_isPlayerTurn = m_playerWeapons.Count > 0;
            var holder = Rotate(m_isPlayerTurn ? m_playerWeapons : m_opponentWeapons);
            if (holder.Get<PhysicalWeapon>() is { } weapon) weapon.turnBuTurnIsMyTurn = true;
            m_durationBetweenShoots = 0f;
            if (m_isPlayerTurn) slowmo = true;
        }

        public override void CustomFixedUpdate(float dt)
        {
            int bullets = simulation.bulletsSystem.entities.Count;
            DropDead(m_playerWeapons);
            DropDead(m_opponentWeapons);
            DropDead(m_weapons);
            bool held = false;
            foreach (var link in m_weapons)
                if (link.Get<PhysicalWeapon>() is { turnBuTurnIsMyTurn: true }) { held = true; break; }
            if (bullets == 0 && held) return;
            slowmo = false;
            if (bullets == 0) m_durationBetweenShoots += dt;
            if (m_durationBetweenShoots > (m_controller?.m_turnByTurnMinDurationBetweenShoots ?? 0f)) NextTurn();
        }
    }

    /// <summary>One weapon per side charges a stronger shot; the player's waits to be aimed.</summary>
    public sealed class Ultimates : Experiment
    {
        private readonly List<Link<ISimulationEntity>> m_playerWeapons = new();
        private readonly List<Link<ISimulationEntity>> m_opponentWeapons = new();
        private readonly List<Link<ISimulationEntity>> m_weapons = new();
        private readonly Containers.ArrayByEnum<GameLevelCompleted.Ultimate, UnitType> m_ultimates = new();
        private float m_playerUltimateTime;
        private float m_opponentUltimateTime;
        private int m_totalUsedCount;
        private float m_slowmoTimeAfterShoot;
        private float m_slowmoTimeAfterCollision;
        private Link<ISimulationEntity> m_chargedPlayerWeapon = Link<ISimulationEntity>.empty;
        private Link<ISimulationEntity> m_chargedOpponentWeapon = Link<ISimulationEntity>.empty;

        public override ExperimentsManager.Experiment experiment => ExperimentsManager.Experiment.Ultimates;
        public Containers.IReadOnlyArrayByEnum<GameLevelCompleted.Ultimate, UnitType> ultimates => m_ultimates;
        public int totalUsedCount => m_totalUsedCount;
        public PhysicalWeapon? chargedPlayerWeapon => m_chargedPlayerWeapon.Get<PhysicalWeapon>();
        public PhysicalWeapon? chargedOpponentWeapon => m_chargedOpponentWeapon.Get<PhysicalWeapon>();

        public override void Init(ExperimentsController controller)
        {
            base.Init(controller);
            if (!m_isEnabled) return;
            m_playerWeapons.Clear();
            m_opponentWeapons.Clear();
            m_weapons.Clear();
            SortWeapons(m_playerWeapons, m_opponentWeapons, m_weapons, null);
            simulation.random.Shuffle(m_playerWeapons);
            simulation.random.Shuffle(m_opponentWeapons);
            DropAllDead();
        }

        private void DropAllDead()
        {
            DropDead(m_playerWeapons);
            DropDead(m_opponentWeapons);
            DropDead(m_weapons);
        }

        private bool ChargeSide(bool player, float dt)
        {
            var list = player ? m_playerWeapons : m_opponentWeapons;
            ref var charged = ref player ? ref m_chargedPlayerWeapon : ref m_chargedOpponentWeapon;
            ref float time = ref player ? ref m_playerUltimateTime : ref m_opponentUltimateTime;
            if (list.Count == 0)
            {
                charged = Link<ISimulationEntity>.empty;
                time = 0f;
                // No weapon charges any more: nothing is nearly charged either.
                if (player && m_controller != null) m_controller.m_currentUltimatePlayerPercent = 0f;
                return false;
            }
            if (charged.Get<PhysicalWeapon>() is { } current && !CannotShoot(current)) time += dt;
            else
            {
                // As from a destroyed weapon, the charge goes on to the next one that can shoot, from 0.
                time = 0f;
                charged = NextThatCanShoot(list);
            }
            foreach (var link in list)
            {
                if (link.Get<PhysicalWeapon>() is not { } weapon) continue;
                if (ReferenceEquals(link, charged))
                {
                    float duration = m_controller!.ChargeDuration(weapon.playerId);
                    weapon.ultimateChargingPercent = duration > 0f ? time / duration : 1f;
                    weapon.canUseOpponentUltimate = time > duration;
                }
                else
                {
                    weapon.ultimateChargingPercent = 0f;
                    weapon.canUseOpponentUltimate = false;
                }
                if (player && m_controller != null) m_controller.m_currentUltimatePlayerPercent = weapon.ultimateChargingPercent;
            }
            return charged.Get<PhysicalWeapon>() is { } c && c.ultimateChargingPercent >= 1f;
        }

        /// <summary>
        /// A weapon come to rest where its barrel cannot point at the enemy (lying on its back, or fallen
        /// on its side facing home) shoots nothing that reaches; the battle must not wait, slowed, for
        /// its ultimate to be aimed. A weapon still tumbling may right itself, so only one lying still counts.
        /// </summary>
        public static bool CannotShoot(PhysicalWeapon weapon) =>
            weapon is PhysicalBarrelWeapon barrel && barrel.velocity.LengthSquared() < 0.25f && !barrel.canAimAtEnemy;

        /// <summary>The side's next weapon in turn that can shoot; none when no weapon of the side can.</summary>
        private static Link<ISimulationEntity> NextThatCanShoot(List<Link<ISimulationEntity>> list)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var next = Rotate(list);
                if (next.Get<PhysicalWeapon>() is { } weapon && !CannotShoot(weapon)) return next;
            }
            return Link<ISimulationEntity>.empty;
        }

        public override void CustomFixedUpdate(float dt)
        {
            DropAllDead();
            bool wasFull = m_chargedPlayerWeapon.Get<PhysicalWeapon>() is { ultimateChargingPercent: >= 1f };
            bool playerReady = ChargeSide(true, dt) && !simulation.isFinished;
            ChargeSide(false, dt);
            var sling = m_controller?.m_gameplayController?.sling;
            if (playerReady)
            {
                m_slowmoTimeAfterShoot = 0f;
                m_slowmoTimeAfterCollision = 0f;
                slowmo = true;
                sling?.EnableSling(m_chargedPlayerWeapon);
                if (!wasFull && m_chargedPlayerWeapon.Get<PhysicalWeapon>() is { } weapon)
                {
                    ref var counts = ref m_ultimates.GetByRef(weapon.unitType);
                    counts = counts with { availableCount = counts.availableCount + 1 };
                }
            }
            else
            {
                m_slowmoTimeAfterShoot -= dt;
                m_slowmoTimeAfterCollision -= dt;
                slowmo = m_slowmoTimeAfterShoot > 0f || m_slowmoTimeAfterCollision > 0f;
                sling?.DisableSling();
            }
            if (m_controller?.m_gameplayUI is { } ui) ui.ultimateHintShown = playerReady;
        }

        public override void OnStartShoot(PhysicalWeapon weapon, bool ultimate)
        {
            if (!ultimate) return;
            if (PassCharge(weapon, true))
            {
                if (m_controller != null) m_controller.m_currentUltimatePlayerPercent = 0f;
                m_slowmoTimeAfterShoot = simulation.configs.Experiments.ultimatesSlowmoDurationAfterShoot.secondsValue;
            }
            PassCharge(weapon, false);
            if (weapon.playerId == PlayerId.Player)
            {
                ref var counts = ref m_ultimates.GetByRef(weapon.unitType);
                counts = counts with { usedCount = counts.usedCount + 1 };
                m_totalUsedCount++;
            }
        }

        private bool PassCharge(PhysicalWeapon weapon, bool player)
        {
            var list = player ? m_playerWeapons : m_opponentWeapons;
            ref var charged = ref player ? ref m_chargedPlayerWeapon : ref m_chargedOpponentWeapon;
            if (!ReferenceEquals(charged.get, weapon)) return false;
            weapon.ultimateChargingPercent = 0f;
            if (player) m_playerUltimateTime = 0f;
            else m_opponentUltimateTime = 0f;
            charged = list.Count > 0 ? Rotate(list) : Link<ISimulationEntity>.empty;
            return true;
        }

        public override void OnUltimateCollision(Identificator identificator, UnitType unitType)
        {
            if (identificator.playerId != PlayerId.Player) return;
            ref var counts = ref m_ultimates.GetByRef(unitType);
            counts = counts with { hitCount = counts.hitCount + 1 };
            m_slowmoTimeAfterCollision = simulation.configs.Experiments.ultimatesSlowmoDurationAfterCollision.secondsValue;
        }
    }
}
