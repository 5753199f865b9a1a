/*
 * Checks the rules of pulling a sling and the touch events that go with it. Pick, Fires and Delta
 * of SlingController are called as plain static functions: which weapon a touch takes, whether a
 * release shoots, and how far the pull has gone. The last test feeds a GameplaySingleTouchInput
 * one reading at a time and compares the events it raises.
 */
using System.Numerics;
using Engine.Objects;
using Game.Battle;
using Xunit;

namespace Game.Tests.Battle.Input;

public sealed class SlingTests
{
    /// <summary>
    /// Each row holds the weapons' screen points, whether each can be pulled, and the expected
    /// index, with -1 for none. The touch is at zero, so a point's length is its distance.
    /// </summary>
    public static TheoryData<Vector2[], bool[], int> Picks => new()
    {
        // Out of reach (radius 50): nothing.
        { [new(100, 0), new(0, 51)], [true, true], -1 },
        // Exactly on the radius counts.
        { [new(50, 0)], [true], 0 },
        // The nearer wins, whatever the order.
        { [new(40, 0), new(10, 0)], [true, true], 1 },
        // At equal distance the earlier stays.
        { [new(0, 20), new(20, 0), new(-20, 0)], [true, true, true], 0 },
        // A nearer weapon that cannot be pulled is passed over.
        { [new(5, 0), new(30, 0)], [false, true], 1 },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void ThePickIsTheNearestPullableWeaponInReach(Vector2[] screens, bool[] canPull, int expected) =>
        Assert.Equal(expected, SlingController.Pick(screens.Zip(canPull).ToList(), Vector2.Zero, 50f));

    /// <summary>
    /// The limits are fixed at 0.1 for the duration and 0.2 for the length of the pull; a row must
    /// meet both and have canSling set.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.8f, true, true)]
    [InlineData(0.05f, 0.8f, true, false)] // released too soon
    [InlineData(0.5f, 0.1f, true, false)] // pulled too little
    [InlineData(0.5f, 0.8f, false, false)] // the charge is gone
    [InlineData(0.1f, 0.2f, true, true)] // both limits are inclusive
    public void AReleaseFiresOnlyALongEnoughPullOfAChargedWeapon(float duration, float pull, bool canSling, bool fires) =>
        Assert.Equal(fires, SlingController.Fires(duration, 0.1f, new Vector2(0f, pull), 0.2f, canSling));

    [Fact]
    public void ThePullIsAFractionOfAFullPull()
    {
        // The first point minus the second, divided by the full pull: (1 - 2.5) / 3 = -0.5.
        Assert.Equal(new Vector2(-0.5f, 0f), SlingController.Delta(new Vector2(1f, 2f), new Vector2(2.5f, 2f), 3f));
        // A distance of 30 over a full pull of 3 would be 10, so the length is cut to 1.
        var clamped = SlingController.Delta(new Vector2(0f, -30f), Vector2.Zero, 3f);
        Assert.Equal(1f, clamped.Length(), 5);
        // Equal points must give exactly zero; normalising a zero vector would give NaN.
        Assert.Equal(Vector2.Zero, SlingController.Delta(Vector2.One, Vector2.One, 3f));
    }

    [Fact]
    public void TheTouchRaisesDownMoveAndUpOnce()
    {
        using var world = new Game.Tests.UI.ButtonsWorld();
        var touch = new GameObject("Touch").AddComponent<GameplaySingleTouchInput>();
        var events = new List<string>();
        touch.onDown += t => events.Add("down " + t.world2DPosition);
        touch.onMove += t => events.Add("move " + t.world2DPosition);
        touch.onUp += t => events.Add("up " + t.world2DPosition);
        // Without a camera the events report the very points passed to Read.
        touch.gameplayCamera = null;
        touch.Read(true, new Vector2(10, 10));
        touch.Read(true, new Vector2(10, 10));
        touch.Read(true, new Vector2(12, 10));
        // The release passes a default position, yet onUp must report <12, 10>, the last point
        // held. The repeated point before it and the repeated release after it raise nothing.
        touch.Read(false, default);
        touch.Read(false, default);
        Assert.False(touch.hasTouch);
        Assert.Equal(["down <10, 10>", "move <12, 10>", "up <12, 10>"], events);
    }
}
