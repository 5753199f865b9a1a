/*
 * Checks the frame rate histogram and the on-screen readout. FpsBarCounter adds up frame durations
 * per band between StartRecording and StopRecording and reports each band's share of the time,
 * while FpsDisplay keeps a sliding window of frames and formats its average and minimum.
 */
using Engine.Loop;
using Engine.Objects;
using Fps;
using Xunit;

namespace Game.Tests.Services.Fps;

public sealed class FpsTests
{
    [Fact]
    public void Stopping_without_frames_gives_a_zero_per_band()
    {
        var counter = new FpsBarCounter(60, 10);
        counter.StartRecording();
        // A top of 60 in steps of 10 gives six bands below 60 and one for 60 and above.
        Assert.Equal(7, counter.bandsCount);
        Assert.Equal("0.00,0.00,0.00,0.00,0.00,0.00,0.00", counter.StopRecording());
    }

    [Fact]
    public void A_fight_spent_half_at_35_and_half_at_55_fps()
    {
        var counter = new FpsBarCounter(60, 10);
        counter.StartRecording();
        // Each loop adds one second, so bands 3 and 5 get half each. Shares go by time: by frame
        // count they would be 35 and 55 of 90.
        for (int i = 0; i < 35; i++) counter.AddFrame(1f / 35);
        for (int i = 0; i < 55; i++) counter.AddFrame(1f / 55);
        Assert.Equal("0.00,0.00,0.00,50.00,0.00,50.00,0.00", counter.StopRecording());
        // Stopped and cleared: later frames are not counted.
        counter.AddFrame(1f / 30);
        Assert.Equal(0, counter.summaryTime);
    }

    /// <summary>
    /// The band is the rate divided by 10, rounded down and capped at the last one, so 25 gives 2
    /// and 1000 gives 6.
    /// </summary>
    [Theory]
    [InlineData(25f, 2)]
    [InlineData(1000f, 6)]
    [InlineData(61f, 6)]
    [InlineData(9.9f, 0)]
    [InlineData(0.5f, 0)]
    public void A_frame_falls_into_its_band(float fps, int band) => Assert.Equal(band, new FpsBarCounter(60, 10).BandOf(1 / fps));

    [Fact]
    public void Frames_outside_a_recording_are_not_counted()
    {
        var counter = new FpsBarCounter(60, 10);
        counter.AddFrame(1f / 30);
        Assert.Equal(0, counter.summaryTime);
        Assert.Throws<ArgumentOutOfRangeException>(() => new FpsBarCounter(60, 0));
    }

    [Theory]
    [InlineData("Level-12", "Level")]
    [InlineData("Level3", "Level")]
    [InlineData("MapScene", "MapScene")]
    public void Scenes_that_differ_by_digits_share_a_histogram(string scene, string table) => Assert.Equal(table, FpsDisplay.BarTableName(scene));

    [Fact]
    public void The_readout_colours_and_window()
    {
        using var loop = new GameLoop();
        var display = new GameObject("Fps").AddComponent<FpsDisplay>();
        Assert.Equal("avg fps: <color=#E8473F>30.00</color>", display.FpsToString("avg fps:", 30));
        Assert.Equal("avg fps: <color=#E38B1C>50.00</color>", display.FpsToString("avg fps:", 50));
        Assert.Equal("min fps: <color=#4C8A2A>59.97</color>", display.FpsToString("min fps:", 59.97f));

        display.m_measurementDuration = 1;
        Assert.Equal((60f, 60f), display.AddFrame(60, 0.6f));
        // Taken before the oldest frame drops out of the one-second window.
        Assert.Equal((40f, 20f), display.AddFrame(20, 0.6f));
        Assert.Equal((30f, 20f), display.AddFrame(40, 0.3f));
    }
}
