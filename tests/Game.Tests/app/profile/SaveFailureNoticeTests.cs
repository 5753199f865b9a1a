/*
 * Drives the notice through a GameLoop in frames of a quarter second, with two delegates standing
 * for the profile: one says whether unsaved data waits, the other counts and answers the save
 * tries. The test changes the two flags between frames and checks the strip and the number of
 * tries.
 */
using Engine.Loop;
using Game.App.Profile;

namespace Game.Tests.App.Profile;

public sealed class SaveFailureNoticeTests
{
    [Fact]
    public void A_failed_save_is_shown_at_once_tried_again_every_few_seconds_and_the_strip_goes_once_it_is_in()
    {
        using var loop = new GameLoop();
        var notice = SaveFailureNotice.Create();
        bool diskFull = false, waiting = false;
        int tries = 0;
        notice.unsaved = () => waiting;
        notice.trySave = () =>
        {
            tries++;
            if (diskFull) return false;
            waiting = false;
            return true;
        };
        void Seconds(float seconds)
        {
            // One second gives four frames, at t = 0, 0.25, 0.5 and 0.75; the small tolerance
            // stops a rounding excess from adding a fifth.
            for (float t = 0; t < seconds - 1e-3f; t += 0.25f) loop.Frame(0.25f);
        }

        loop.Frame(0.25f);
        Assert.False(notice.isShown);

        diskFull = waiting = true;
        loop.Frame(0.25f);
        Assert.True(notice.isShown);
        // The frame that shows the strip makes no try; the first comes after a full retry
        // interval.
        Assert.Equal(0, tries);
        Seconds(SaveFailureNotice.RetrySeconds);
        Assert.Equal(1, tries);
        Assert.True(notice.isShown);

        diskFull = false;
        Seconds(SaveFailureNotice.RetrySeconds);
        Assert.Equal(2, tries);
        Assert.False(notice.isShown);

        // A later write of the game's own that goes through takes the strip away without a try.
        waiting = true;
        loop.Frame(0.25f);
        Assert.True(notice.isShown);
        waiting = false;
        loop.Frame(0.25f);
        Assert.False(notice.isShown);
        Assert.Equal(2, tries);
    }
}
