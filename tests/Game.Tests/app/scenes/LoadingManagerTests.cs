/*
 * Checks when the loading overlay blocks touches and when its indicator fades in and out. Callers
 * hold tokens from static LoadingManager methods, and the overlay reacts to whichever tokens are
 * still unreleased. The Overlay helper builds a manager by hand and records the clips it starts,
 * while the last class checks the real loading scene through its camera's draw list.
 */
using Engine.Loop;
using Engine.Objects;
using Game.App.Scenes;

namespace Game.Tests.App.Scenes;

public class LoadingManagerTests
{
    private const float Delay = 0.5f;

    /// <summary>An overlay with recorded clips, as the loading scene builds it.</summary>
    private sealed class Overlay : IDisposable
    {
        public readonly GameLoop Loop = new();
        public readonly GameObject Blocker, Indicator;
        public readonly FadePlayer Player;
        public readonly FadeClip Appear = new("appear", 0.25f, 0f, 1f), Disappear = new("disappear", 0.25f, 1f, 0f);
        public readonly List<string> Played = new();
        public readonly LoadingManager Manager;

        public Overlay()
        {
            // The loop is a field initialiser, so it already exists when these objects are made.
            // The manager sits on the root, which stays active while the blocker and indicator
            // start switched off.
            var root = new GameObject("Overlay");
            Blocker = new GameObject("Blocker", root.Transform);
            Blocker.SetActive(false);
            Indicator = new GameObject("Indicator", root.Transform);
            Indicator.SetActive(false);
            Player = Indicator.AddComponent<FadePlayer>();
            Manager = root.AddComponent<LoadingManager>();
            Manager.Setup(Blocker, Indicator, Player, Appear, Disappear, Delay);
        }

        /// <summary>Lets real time pass; records every clip the indicator starts.</summary>
        public void Wait(float seconds)
        {
            // Recorded once before the first frame as well, to catch a clip started by a call made
            // just before the wait.
            Record();
            // Steps of 0.05 s keep frames short enough to see clips that follow each other;
            // Wait(0.2f) runs about four frames.
            for (float t = 0; t < seconds; t += 0.05f)
            {
                Loop.Frame(0.05f);
                Record();
            }
        }

        private FadeClip? m_seen;

        private void Record()
        {
            // Only a change of clip is noted, so the same clip started twice in a row is listed
            // once. Before the first clip both sides are null and nothing is added.
            if (Player.clip == m_seen) return;
            m_seen = Player.clip;
            Played.Add(m_seen!.name);
        }

        public void Dispose() => Loop.Dispose();
    }

    [Fact]
    public void The_indicator_appears_after_the_delay_in_real_time_and_stays_while_any_token_shows_it()
    {
        using var overlay = new Overlay();
        // With scaled time frozen, the indicator can appear only if the delay and the fade run on
        // real time.
        Time.TimeScale = 0f;
        var first = LoadingManager.ShowLoading(touchesIsAvailable: false);
        var second = LoadingManager.ShowLoading(touchesIsAvailable: true);
        Assert.True(overlay.Blocker.ActiveSelf);
        // Waits 0.4 s of the 0.5 s delay, so the indicator must still be off; the next 0.2 s
        // passes the limit.
        overlay.Wait(Delay - 0.1f);
        Assert.False(overlay.Indicator.ActiveSelf);
        overlay.Wait(0.2f);
        Assert.True(overlay.Indicator.ActiveSelf);
        Assert.Equal(["appear"], overlay.Played);

        first.Release();
        Assert.False(overlay.Blocker.ActiveSelf); // the second token leaves touches available
        // The 0.25 s fade-in has time to finish, and full alpha shows that the second token alone
        // keeps the indicator up.
        overlay.Wait(0.5f);
        Assert.Equal(1f, overlay.Player.alpha);

        // Disposing a token releases it just as Release does, and this was the last one, so the
        // indicator fades out.
        second.Dispose();
        overlay.Wait(0.5f);
        Assert.Equal(["appear", "disappear"], overlay.Played);
        Assert.Equal(0f, overlay.Player.alpha);
        Assert.False(overlay.Manager.isLoading);
    }

    [Fact]
    public void A_loading_phase_shorter_than_the_delay_blocks_touches_and_plays_nothing()
    {
        using var overlay = new Overlay();
        var token = LoadingManager.ShowLoading(touchesIsAvailable: false);
        // 0.25 s is half the delay. The wait after the release is long enough to reveal an
        // indicator that was scheduled and not cancelled.
        overlay.Wait(Delay / 2);
        token.Release();
        overlay.Wait(Delay * 2);

        Assert.False(overlay.Indicator.ActiveSelf);
        Assert.Null(overlay.Player.clip);
        Assert.False(overlay.Blocker.ActiveSelf);
    }

    [Fact]
    public void A_touch_token_only_blocks_touches_and_a_second_release_does_nothing()
    {
        using var overlay = new Overlay();
        var touches = LoadingManager.DisableTouches();
        var other = LoadingManager.DisableTouches();
        overlay.Wait(Delay * 2);
        Assert.True(overlay.Manager.isTouchBlocking);
        Assert.False(overlay.Manager.isLoading);
        Assert.False(overlay.Indicator.ActiveSelf);

        // The repeated call must not count against the other token: two releases for two tokens
        // would otherwise unblock touches too early.
        touches.Release();
        touches.Release();
        Assert.True(touches.isReleased);
        Assert.True(overlay.Blocker.ActiveSelf); // the other token still blocks
        other.Release();
        Assert.False(overlay.Blocker.ActiveSelf);
    }

    [Fact]
    public void Only_the_first_overlay_to_wake_is_used()
    {
        using var overlay = new Overlay();
        var second = new GameObject("Second").AddComponent<LoadingManager>();
        // Gives the second overlay a frame in which to be destroyed before the check.
        overlay.Loop.Frame(0.016f);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(overlay.Manager, LoadingManager.instance);
    }
}

public class LoadingSceneTests
{
    [Fact]
    public void The_loading_scene_draws_its_indicator_with_its_own_camera_once_the_delay_has_passed()
    {
        using var world = new GameWorld();
        var overlayCamera = Engine.Rendering.Camera.AllCameras.Single(c => c.GameObject.Name == "OverlayCamera");
        // Reads the alpha of the "Fill" renderer this camera would draw. When it is not in the
        // draw list the result is 0, and more than one match makes Single throw.
        float Opacity() => Engine.Rendering.RenderPipeline.CollectDrawList(overlayCamera)
            .Where(r => r.GameObject.Name == "Fill").Select(r => r.SharedMaterial!.Color.a).DefaultIfEmpty(0f).Single();

        var token = LoadingManager.ShowLoading(touchesIsAvailable: false);
        // Twenty frames must stay short of the delay, and fifty in total must cover the delay plus
        // the fade-in, so these counts depend on the loop's frame length.
        world.Frames(20);
        Assert.Equal(0f, Opacity());
        world.Frames(30);
        Assert.Equal(1f, Opacity());

        token.Release();
        world.Frames(30);
        Assert.Equal(0f, Opacity());
    }
}
