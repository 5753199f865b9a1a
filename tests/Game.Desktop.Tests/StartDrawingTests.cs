using Engine.Platform;
using Engine.Rendering;

namespace Game.Desktop.Tests;

/// <summary>
/// The real start in a window, its picture read back: what the start shows must be what the player sees,
/// not only what lives in its scenes.
/// </summary>
[Collection("StartDrawingTests")]
public sealed class StartDrawingTests : PlayRun
{
    // The error screen's title and the paper of a reward card.
    private static readonly Color32 s_errorTitle = new(0xE8, 0x47, 0x3F, 255);
    private static readonly Color32 s_errorBackground = new(0x2B, 0x21, 0x35, 255);
    private static readonly Color32 s_cardPaper = new(0xF2, 0xDD, 0xAE, 255);

    [Fact]
    public void A_start_without_any_configuration_shows_the_error_screen_and_its_message()
    {
        // The game's assets without the shipped configuration, and no backend or cache to fall back on.
        string assets = TestAssets.CopyWithoutConfiguration(m_folder);
        string shot = Path.Combine(m_folder, "no-configuration.png");

        var (code, output) = RunInWindow(["--frames", "90", "--screenshot", shot, "--data-dir", DataFolder], minutes: 2,
            s => s.Environment["GAME_ASSETS_DIR"] = assets);

        Assert.True(code == 1, output);
        var picture = Png.Decode(File.ReadAllBytes(shot));
        double background = Share(picture, s_errorBackground), title = Share(picture, s_errorTitle);
        Assert.True(background > 0.6, $"the error screen's background fills {background:P1} of the window");
        // The title in red, a few thousand pixels of it.
        Assert.True(title > 0.002, $"the error screen's title covers {title:P2} of the window");
    }

    [Fact]
    public void A_profile_an_older_build_wrote_shows_the_migration_gift_drawn_and_then_the_start_screen()
    {
        var (code, output) = Play(RepositoryFile("scripts/play/migration.json"), scene: null, minutes: 4, prepareData: () =>
        {
            using var store = KeyValueStore.Open(Path.Combine(DataFolder, KeyValueStore.FileName));
            store.SetString("ProfileData", """{"profileVersion":"1.5.0"}""");
            store.SetInt("TOS_AND_PP_1_ACCEPTED", 1);
            Assert.True(store.Save());
        });

        Assert.True(code == 0, output);
        var gift = Png.Decode(File.ReadAllBytes(Path.Combine(m_folder, "migration-gift.png")));
        // The rewards screen's card over its dark backdrop, not the start's sea alone.
        double sea = SeaShare(gift), card = Share(gift, s_cardPaper, tolerance: 12);
        Assert.True(sea < 0.2, $"the start's sea covers {sea:P1} of the gift's picture");
        Assert.True(card > 0.05, $"the reward card covers {card:P1} of the gift's picture");
    }

    private static double Share(PngImage picture, Color32 colour, int tolerance = 8)
    {
        int near = 0;
        foreach (var p in picture.Pixels)
            if (Math.Abs(p.r - colour.r) <= tolerance && Math.Abs(p.g - colour.g) <= tolerance && Math.Abs(p.b - colour.b) <= tolerance) near++;
        return near / (double)picture.Pixels.Length;
    }

    /// <summary>The share of pixels on the start's sea, a blue from deep to shallow where blue is well above red.</summary>
    private static double SeaShare(PngImage picture)
    {
        int sea = 0;
        foreach (var p in picture.Pixels)
            if (p.b - p.r > 90 && p.g > 100) sea++;
        return sea / (double)picture.Pixels.Length;
    }
}
