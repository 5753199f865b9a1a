/*
 * Checks which reason a tap is reported under, given what lies beneath it. The first class calls
 * AnalyticsGameplayTouches.Classify directly on a row of simple bodies, where layer, component and
 * the presence of a body decide the answer. The second follows the whole path in a real battle,
 * from the touch input through the reporter to a SceneObjectTapped event. Both place their
 * objects, step one frame and only then tap.
 */
using System.Numerics;
using Analytics;
using Engine.Loop;
using Engine.Objects;
using Engine.Physics;
using Engine.Scenes;
using Gameplay.Simulation;
using Reason = Analytics.SceneObjectTapped.Reason;

namespace Game.Tests.Services.Analytics;

/// <summary>What a tap hits, on a small field of bodies: one a spot along the x axis.</summary>
public class BattleTapsTests
{
    /// <summary>
    /// The box is one unit wide and centred on x, so things two units apart leave a gap of one and
    /// cannot overlap. With body false the collider stands alone, without a rigid body.
    /// </summary>
    private static GameObject Thing(string name, float x, int layer, bool body = true)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.LocalPosition = new Vector2(x, 0);
        if (body) go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
        return go;
    }

    /// <summary>
    /// The x of the tap and the expected reason, with "-" where Classify gives null. Layers 22 and
    /// 24 count as the opponent's castle and 23 and 25 as the player's; on 28 and 29 the component
    /// picks king, gadget or weapon.
    /// </summary>
    public static TheoryData<float, string> Taps => new()
    {
        { 0, nameof(Reason.OpponentCastle) },
        { 2, nameof(Reason.PlayerCastle) },
        { 4, nameof(Reason.OpponentCastle) },
        { 6, nameof(Reason.PlayerCastle) },
        { 8, nameof(Reason.OpponentKing) },
        { 10, nameof(Reason.OpponentGadget) },
        { 12, nameof(Reason.OpponentWeapon) },
        { 14, nameof(Reason.PlayerKing) },
        { 16, nameof(Reason.PlayerGadget) },
        { 18, nameof(Reason.PlayerWeapon) },
        // a player unit that is no king, gadget or weapon; a part without a body; a bullet; a shield; empty ground
        { 20, "-" },
        { 22, "-" },
        { 24, "-" },
        { 26, "-" },
        { 30, "-" },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_is_reported_by_what_it_hit(float x, string expected)
    {
        using var loop = new GameLoop();
        var physics = SceneManager.ActiveScene.Physics2D;
        // The whole field is built for every row, so a tap must also ignore its neighbours.
        Thing("OpponentPart", 0, 22);
        Thing("PlayerPart", 2, 23);
        Thing("OpponentSecondaryPart", 4, 24);
        Thing("PlayerSecondaryPart", 6, 25);
        Thing("OpponentKing", 8, 28).AddComponent<PhysicalKing>();
        Thing("OpponentShield", 10, 28).AddComponent<PhysicalShield>();
        Thing("OpponentLaser", 12, 28).AddComponent<PhysicalLaser>();
        Thing("PlayerKing", 14, 29).AddComponent<PhysicalKing>();
        Thing("PlayerTrumpeter", 16, 29).AddComponent<PhysicalTrumpeter>();
        Thing("PlayerLaser", 18, 29).AddComponent<PhysicalLaser>();
        Thing("PlayerOther", 20, 29);
        // Same layer as the opponent's part at 0, but with no body it is not reported.
        Thing("LoosePart", 22, 22, body: false);
        Thing("Bullet", 24, 0);
        Thing("ShieldField", 26, 26);
        loop.Frame(0.02f);

        // 0.2 is off the centre but within the box's half height of 0.5.
        var reason = AnalyticsGameplayTouches.Classify(physics, new Vector2(x, 0.2f));
        Assert.Equal(expected, reason?.ToString() ?? "-");
    }
}

/// <summary>The battle controller hands its fight to the taps reporter, which reports a tap on a king.</summary>
public sealed class BattleTapsInBattleTests : IDisposable
{
    private readonly Game.Tests.Blocks.BlocksWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// The least a battle needs: two castles and a fixed seed. The tracking and closing methods do
    /// nothing.
    /// </summary>
    private sealed class Core(Game.App.Managers.LazyManagers managers, Gameplay.Blueprints.Castles.BlueprintDataCastle left, Gameplay.Blueprints.Castles.BlueprintDataCastle right)
        : Game.Battle.Modes.BaseCoreController(managers, new Game.Battle.Modes.BattleServices(managers))
    {
        public override Game.Battle.GameMode mode => Game.Battle.GameMode.None;
        /// <summary>
        /// Set once from the constructor's argument, so every read returns the same player; an
        /// expression body would build a new one each time.
        /// </summary>
        public override Game.Battle.Modes.IIngamePlayer leftPlayer { get; } = new Game.Battle.Modes.BaseIngamePlayer(Gameplay.Blueprints.PlayerId.Player, "left", left, TargetsMask.All, 0f);
        public override Game.Battle.Modes.IIngamePlayer rightPlayer { get; } = new Game.Battle.Modes.BaseIngamePlayer(Gameplay.Blueprints.PlayerId.Opponent, "right", right, TargetsMask.All, 0f);
        public override bool fleeAvailable => true;
        public override int gameplaySeed => 5;
        public override void TrackStart() { }
        public override void TrackFinish(Game.Battle.FinishReason finishReason) { }
        public override void CloseGameplay(Game.Battle.FinishReason finishReason) { }
    }

    [Fact]
    public void A_tap_on_the_opponent_king_during_a_battle_is_reported()
    {
        var cache = m_world.managers.castles.cache;
        // OfType drops castles the cache returns as null. Only castles with a king are of use, as
        // the test taps one, and fewer than two would make castles[1] throw.
        var castles = m_world.config.presavedCastles.Select(c => cache.GetCastle(c.id)).OfType<Gameplay.Blueprints.Castles.BlueprintDataCastle>()
            .Where(c => c.GetUnitsCount(Gameplay.Blueprints.UnitType.King) > 0).Take(2).ToList();
        var root = new GameObject("Battle");
        var touch = new GameObject("Touch", root.Transform).AddComponent<Game.Battle.GameplaySingleTouchInput>();
        var controller = new GameObject("Gameplay", root.Transform).AddComponent<Game.Battle.GameplayController>();
        controller.Enabled = false;
        // The reporter is passed in before Init, so the controller has it when the fight is set
        // up.
        controller.Configure(analyticsTouches: AnalyticsGameplayTouches.Create(root.Transform, touch));
        controller.Init(new Core(m_world.managers, castles[0], castles[1]));
        m_world.Managers.Loop.Frame(0.02f);

        // Both castles have a king, so the owner decides which one is tapped.
        var king = controller.simulation!.GameObject.GetComponentsInChildren<PhysicalKing>().First(k => k.playerId == Gameplay.Blueprints.PlayerId.Opponent);
        var tapped = new List<string>();
        using var token = new VEventManager.EventListenerToken().Add<SceneObjectTapped>(e => tapped.Add(e.reason.ToString()));
        // With no camera, the king's world position can be given to Read as it is.
        touch.gameplayCamera = null;
        touch.Read(true, king.body!.Position);

        // Exactly one event: a second report of the same tap would fail here.
        Assert.Equal(["OpponentKing"], tapped);
    }
}
