/*
 * Tests two notificators that tell the HUD when something is ready: one for the crown hunt, one
 * for boxes. Both get their data through replaceable members, so a test alters the data, calls
 * RaiseChanges by hand and counts the OnNotificationChanged events. An event is expected for the
 * first value and then only when the yes-or-no answer flips, not for each change of the data
 * behind it.
 */
using Engine.Objects;
using Hud;

namespace Game.Tests.UI.Hud;

public sealed class HudNotificationsTests : IDisposable
{
    /// <summary>
    /// ShopAvailability is static and outlives the test instance, so it is reset after each test
    /// rather than left for the next.
    /// </summary>
    public void Dispose() => ShopAvailability.Reset();

    /// <summary>
    /// Passes the raw progress twice and then the progress capped at the target twice. Hunt(4, 3,
    /// true) gives 4, 4, 3, 3 with a target of 3.
    /// </summary>
    private static Missions.CrownHuntStatus Hunt(int progress, int target, bool available) =>
        new(progress, progress, Math.Min(progress, target), Math.Min(progress, target), target, false, available);

    [Fact]
    public void A_notificator_announces_its_first_value_and_then_only_flips()
    {
        var hunt = Hunt(0, 3, true);
        var notificator = new GameObject("Crown").AddComponent<CrownHuntNotificator>();
        // The lambda captures the variable, not its value, so assigning hunt later changes what
        // the notificator reads next.
        notificator.status = () => hunt;
        int announced = 0;
        notificator.OnNotificationChanged += () => announced++;

        notificator.RaiseChanges();
        notificator.RaiseChanges();
        Assert.Equal(1, announced);

        // Reaching 3 of 3 flips the answer and brings the second event. Going on to 4 of 3 leaves
        // the answer as it was and brings none.
        hunt = Hunt(3, 3, true);
        notificator.RaiseChanges();
        hunt = Hunt(4, 3, true);
        notificator.RaiseChanges();
        Assert.Equal(2, announced);

        // An unavailable hunt never notifies, whatever the progress.
        hunt = Hunt(9, 3, false);
        Assert.False(notificator.hasNotification);
        GameObject.DestroyImmediate(notificator.GameObject);
    }

    [Fact]
    public void A_second_ready_box_announces_nothing_and_the_icon_stays_the_first_finished_one()
    {
        // Both sprites have the same contents on purpose: only the reference check at the end can
        // tell them apart.
        var first = Engine.Rendering.Sprite.Create(Engine.Rendering.Texture2D.WhiteTexture, new Engine.Rendering.Rect(0, 0, 1, 1), new System.Numerics.Vector2(0.5f, 0.5f));
        var second = Engine.Rendering.Sprite.Create(Engine.Rendering.Texture2D.WhiteTexture, new Engine.Rendering.Rect(0, 0, 1, 1), new System.Numerics.Vector2(0.5f, 0.5f));
        // The launched box comes first with no picture, so a notificator that simply took the
        // first box would give a null icon.
        var boxes = new List<Boxes.IBox> { new FakeBox(Boxes.State.Launched, null), new FakeBox(Boxes.State.Finished, first) };
        var notificator = new GameObject("Box").AddComponent<BoxNotificator>();
        notificator.boxes = boxes;
        notificator.boxIcon = b => ((FakeBox)b).icon;
        int announced = 0;
        notificator.OnNotificationChanged += () => announced++;
        notificator.RaiseChanges();
        boxes.Add(new FakeBox(Boxes.State.Finished, second));
        // The answer was already yes after the first finished box, so the count stays at 1.
        notificator.RaiseChanges();
        Assert.Equal(1, announced);
        Assert.Same(first, notificator.icon);
        GameObject.DestroyImmediate(notificator.GameObject);
    }

    /// <summary>A held box with only a state and a picture, as the box notificator reads it.</summary>
    internal sealed class FakeBox(Boxes.State real, Engine.Rendering.Sprite? picture) : Boxes.IBox
    {
        public Engine.Rendering.Sprite? icon => picture;
        public string rewardId => "";
        public string nameId => "";
        public Rewards.VisualRewardContainer? rewardContainerTemplate => null;
        /// <summary>
        /// Shown and real are the same state, so the fake never looks like a box with a change
        /// still waiting to be displayed.
        /// </summary>
        public (Boxes.State shown, Boxes.State real) state => (real, real);
        public (int shown, int real) starBadges => (0, 0);
        public float secondsDuration => 0f;
        public float secondsUntilFinish => 0f;
        public Rewards.Price skipTimerPrice => new();
        public void MarkChangesShown() { }
        public bool Launch() => false;
        public bool Speedup(float removedSeconds) => false;
        public Task<bool> Skip() => Task.FromResult(false);
        public Task<bool> Open() => Task.FromResult(false);
    }
}
