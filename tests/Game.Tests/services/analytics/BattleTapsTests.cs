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
    private static GameObject Thing(string name, float x, int layer, bool body = true)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.LocalPosition = new Vector2(x, 0);
        if (body) go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
        return go;
    }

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
        Thing("LoosePart", 22, 22, body: false);
        Thing("Bullet", 24, 0);
        Thing("ShieldField", 26, 26);
        loop.Frame(0.02f);

        var reason = AnalyticsGameplayTouches.Classify(physics, new Vector2(x, 0.2f));
        Assert.Equal(expected, reason?.ToString() ?? "-");
    }
}
