using Engine.Objects;
using Hud;

namespace Game.Tests.UI.Hud;

public sealed class HudNotificationsTests : IDisposable
{
    private readonly MissionsManager m_previousMissions = MissionsManager.instance;
    private readonly BoxesManager m_previousBoxes = BoxesManager.instance;

    public void Dispose()
    {
        MissionsManager.instance = m_previousMissions;
        BoxesManager.instance = m_previousBoxes;
    }

    [Fact]
    public void A_notificator_announces_its_first_value_and_then_only_flips()
    {
        MissionsManager.instance = new MissionsManager { crownHuntState = new CrownHuntState(0, 3, true) };
        var notificator = new GameObject("Crown").AddComponent<CrownHuntNotificator>();
        int announced = 0;
        notificator.OnNotificationChanged += () => announced++;

        notificator.RaiseChanges();
        notificator.RaiseChanges();
        Assert.Equal(1, announced);

        MissionsManager.instance.crownHuntState = new CrownHuntState(3, 3, true);
        notificator.RaiseChanges();
        MissionsManager.instance.crownHuntState = new CrownHuntState(4, 3, true);
        notificator.RaiseChanges();
        Assert.Equal(2, announced);

        // An unavailable hunt never notifies, whatever the progress.
        MissionsManager.instance.crownHuntState = new CrownHuntState(9, 3, false);
        Assert.False(notificator.hasNotification);
        GameObject.DestroyImmediate(notificator.GameObject);
    }

    [Fact]
    public void A_second_ready_box_announces_nothing_and_the_icon_stays_the_first_finished_one()
    {
        var first = Engine.Rendering.Sprite.Create(Engine.Rendering.Texture2D.WhiteTexture, new Engine.Rendering.Rect(0, 0, 1, 1), new System.Numerics.Vector2(0.5f, 0.5f));
        var second = Engine.Rendering.Sprite.Create(Engine.Rendering.Texture2D.WhiteTexture, new Engine.Rendering.Rect(0, 0, 1, 1), new System.Numerics.Vector2(0.5f, 0.5f));
        BoxesManager.instance = new BoxesManager();
        BoxesManager.instance.boxes.Add(new HeldBox(Boxes.State.Launched, null));
        BoxesManager.instance.boxes.Add(new HeldBox(Boxes.State.Finished, first));
        var notificator = new GameObject("Box").AddComponent<BoxNotificator>();
        int announced = 0;
        notificator.OnNotificationChanged += () => announced++;
        notificator.RaiseChanges();
        BoxesManager.instance.boxes.Add(new HeldBox(Boxes.State.Finished, second));
        notificator.RaiseChanges();
        Assert.Equal(1, announced);
        Assert.Same(first, notificator.icon);
        GameObject.DestroyImmediate(notificator.GameObject);
    }
}
