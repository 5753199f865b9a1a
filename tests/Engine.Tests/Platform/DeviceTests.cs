/*
 * Checks how DesktopDevice maps locale names to languages and derives safe area and orientation
 * from the Screen size. Screen is static, so its default size is restored afterwards.
 */
using Engine.Platform;
using Engine.Rendering;

namespace Engine.Tests.Platform;

public sealed class DeviceTests
{
    /// <summary>
    /// Encoding and modifier suffixes are dropped, "-" separates like "_", and a list such as
    /// "fr:en" counts by its first entry. "C" and "POSIX" name no language.
    /// </summary>
    [Theory]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("de_DE", SystemLanguage.German)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("nb_NO.UTF-8@euro", SystemLanguage.Norwegian)]
    [InlineData("fr:en", SystemLanguage.French)]
    [InlineData("C.UTF-8", SystemLanguage.Unknown)]
    [InlineData("POSIX", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    public void Locales_name_their_language(string locale, SystemLanguage expected) =>
        Assert.Equal(expected, DesktopDevice.LanguageOfLocale(locale));

    [Fact]
    public void The_desktop_has_the_whole_screen_as_safe_area_and_follows_its_shape()
    {
        var device = new DesktopDevice();
        try
        {
            Screen.SetResolution(720, 1280);
            Assert.Equal(new Rect(0, 0, 720, 1280), device.SafeArea);
            Assert.Equal(ScreenOrientation.Portrait, device.Orientation);
            Screen.SetResolution(1280, 720);
            Assert.Equal(ScreenOrientation.LandscapeLeft, device.Orientation);
            Assert.Equal(1280, device.ScreenWidth);
            // Has no result to check; it must simply not throw on a desktop.
            device.Vibrate();
        }
        finally { Screen.SetResolution(Screen.DefaultWidth, Screen.DefaultHeight); }
    }
}
