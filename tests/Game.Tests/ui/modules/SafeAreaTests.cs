/*
 * Checks how the screen's safe area becomes margins in canvas units and how those margins move or
 * resize a panel. The tests put a fake phone into the static Device.Current, change its safe area
 * or orientation, and then call Layout or Check directly; one test runs the game loop to cover the
 * automatic path. A margin is the larger of inset and minimum, plus an extra amount, and applies
 * only to sides that are switched on. CanvasChangeDetector reports changes of the screen, after
 * which the areas are laid out again. Device.Current is shared by the whole process, so Dispose
 * clears it after each test.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using VModules.SafeArea;

namespace Game.Tests.UI.Modules;

public sealed class SafeAreaTests : IDisposable
{
    /// <summary>
    /// A device whose screen and safe area can be set by a test. By default the safe area covers
    /// the full 1440 × 2560 screen, so the insets are zero.
    /// </summary>
    private sealed class PhoneDevice : IDevice
    {
        public int ScreenWidth { get; set; } = 1440;
        public int ScreenHeight { get; set; } = 2560;
        public Rect SafeArea { get; set; } = new(0, 0, 1440, 2560);
        public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;
        public SystemLanguage SystemLanguage => SystemLanguage.English;
        public void Vibrate() { }
    }

    /// <summary>
    /// xUnit creates a new instance per test, so each one has its own loop and device. Field
    /// initializers run before the constructor, so the loop exists before the device is installed.
    /// </summary>
    private readonly GameLoop m_loop = new();
    private readonly PhoneDevice m_device = new();

    public SafeAreaTests() => Device.Current = m_device;

    public void Dispose()
    {
        Device.Current = null!;
        m_loop.Dispose();
    }

    /// <summary>
    /// The panel is a child of the canvas, which lets the components under test find the scale
    /// factor. No safe area component is added here, so each test can choose its own.
    /// </summary>
    private static (Canvas Canvas, RectTransform Panel) Screen(float scaleFactor)
    {
        var go = new GameObject("Canvas");
        var canvas = go.AddComponent<Canvas>();
        canvas.ScaleFactor = scaleFactor;
        var panel = UIObjects.Create("Panel", go.Transform);
        return (canvas, panel);
    }

    [Fact]
    public void Desktop_margins_are_zero_and_an_enabled_side_gets_its_minimum_plus_extra()
    {
        // Replaces the phone that the constructor installed; Dispose clears either one.
        Device.Current = new DesktopDevice();
        var (_, panel) = Screen(1);
        var area = panel.GameObject.AddComponent<SafeAreaContainer>();
        // The desktop inset is 0, so the top becomes max(0, 12) + 3 = 15. The left side is on but
        // has no minimum, and stays 0.
        area.m_hasTopSafeArea = true; area.m_minTopMargin = 12; area.m_addTopMargin = 3;
        area.m_hasLeftSafeArea = true;
        area.Layout();
        Assert.Equal(new SafeAreaOffsets(0, 0, 0, 15), area.offsets);
        Assert.True(area.offsets.Equals(new SafeAreaOffsets(0, 0, 0, 15)));
    }

    [Fact]
    public void A_top_inset_in_pixels_becomes_canvas_units_and_meets_the_minimum()
    {
        // The rectangle starts at the bottom of the screen, so a height short by 88 leaves the gap
        // at the top. At scale factor 2 that is 44 canvas units.
        m_device.SafeArea = new Rect(0, 0, 1440, 2560 - 88);
        var (canvas, panel) = Screen(2);
        Assert.Equal(44, Utils.GetScaledSafeAreaOffsets(canvas, panel.Transform).top, 3);

        var area = panel.GameObject.AddComponent<SafeAreaContainer>();
        area.m_hasTopSafeArea = true;
        area.Layout();
        Assert.Equal(44, area.offsets.top, 3);
        // The minimum of 50 beats the inset of 44, and the extra comes on top of the winner: 50 +
        // 6 = 56.
        area.m_minTopMargin = 50; area.m_addTopMargin = 6;
        area.Layout();
        Assert.Equal(56, area.offsets.top, 3);
    }

    [Fact]
    public void A_safe_area_reported_as_not_a_number_keeps_the_last_margins()
    {
        m_device.SafeArea = new Rect(0, 40, 1440, 2520);
        var (_, panel) = Screen(1);
        var area = panel.GameObject.AddComponent<SafeAreaContainer>();
        area.m_hasBottomSafeArea = true;
        area.Layout();
        Assert.Equal(40, area.offsets.bottom);
        // The first layout stored 40. NaN must not reach the offsets, so the second layout keeps
        // the stored value.
        m_device.SafeArea = new Rect(float.NaN, float.NaN, 1440, 2520);
        area.Layout();
        Assert.Equal(40, area.offsets.bottom);
    }

    [Fact]
    public void A_container_with_only_its_bottom_side_is_inset_from_below()
    {
        // This area has insets on four sides: 30 left and right, 60 below and 100 above. Only the
        // enabled bottom side may show in the panel's offsets.
        m_device.SafeArea = new Rect(30, 60, 1380, 2400);
        var (_, panel) = Screen(1);
        var area = panel.GameObject.AddComponent<SafeAreaContainer>();
        area.m_hasBottomSafeArea = true;
        area.Layout();
        Assert.Equal(Vector2.Zero, panel.AnchorMin);
        Assert.Equal(Vector2.One, panel.AnchorMax);
        Assert.Equal(new Vector2(0, 60), panel.OffsetMin);
        Assert.Equal(Vector2.Zero, panel.OffsetMax);
    }

    [Fact]
    public void An_expander_grows_by_its_margins_and_returns_to_its_base_size_when_disabled()
    {
        var (_, panel) = Screen(1);
        var element = panel.GameObject.AddComponent<LayoutElement>();
        var expander = panel.GameObject.AddComponent<SafeAreaExpander>();
        expander.m_layoutElement = element;
        expander.m_hasLeftSafeArea = expander.m_hasRightSafeArea = true;
        // The insets are 0, so each side takes its minimum and the base width of 100 grows to 140.
        // The layout element gets the same width, so a parent layout group can make room.
        expander.m_minLeftMargin = expander.m_minRightMargin = 20;
        expander.Layout();
        Assert.Equal(new Vector2(140, 100), panel.Rect.Size);
        Assert.Equal(140, element.PreferredWidth);
        expander.Enabled = false;
        Assert.Equal(new Vector2(100, 100), panel.Rect.Size);
    }

    [Fact]
    public void The_detector_tells_of_a_turned_phone_once_and_ignores_small_changes()
    {
        var (canvas, _) = Screen(1);
        var detector = CanvasChangeDetector.GetDetector(canvas);
        // A canvas has one detector, so listeners added through separate calls share the same
        // event.
        Assert.Same(detector, CanvasChangeDetector.GetDetector(canvas));
        int changes = 0;
        detector.OnChanged.AddListener(() => changes++);
        // The first check has nothing to compare with and counts as a change. The next one finds
        // the same state and stays silent.
        detector.Check();
        Assert.Equal(1, changes);
        detector.Check();
        // A scale change from 1 to 1.5 is below what the detector reports, so the count stays at
        // 1.
        canvas.Transform.LocalScale = new Vector2(1.5f, 1.5f);
        detector.Check();
        Assert.Equal(1, changes);
        m_device.Orientation = ScreenOrientation.LandscapeLeft;
        detector.Check();
        detector.Check();
        Assert.Equal(2, changes);
    }

    [Fact]
    public void A_change_of_the_canvas_lays_the_areas_out_again_in_the_next_frame()
    {
        var (canvas, panel) = Screen(1);
        var area = panel.GameObject.AddComponent<SafeAreaContainer>();
        area.m_hasTopSafeArea = true;
        // Lets the first change report and its layout pass, so that the later margin comes from
        // the new safe area.
        m_loop.RunFrames(2);
        Assert.Equal(0, area.offsets.top);
        m_device.SafeArea = new Rect(0, 0, 1440, 2500);
        // The orientation turns along with the area, since a turn is what makes the detector
        // report. Two frames are run because the layout follows in the frame after the report.
        m_device.Orientation = ScreenOrientation.PortraitUpsideDown;
        m_loop.RunFrames(2);
        Assert.Equal(60, area.offsets.top);
        // A top margin pulls the upper edge down, so it appears as a negative offset: 2560 − 2500
        // = 60.
        Assert.Equal(new Vector2(0, -60), panel.OffsetMax);
    }

    /// <summary>
    /// Sides are listed in the fixed order left, right, bottom, top. With no side set the name
    /// stays bare, without empty brackets.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, "Safe Area")]
    [InlineData(true, false, false, true, "Safe Area (left, top)")]
    [InlineData(true, true, true, true, "Safe Area (left, right, bottom, top)")]
    public void Names_list_the_sides_that_are_set(bool left, bool right, bool bottom, bool top, string expected)
    {
        Assert.Equal(expected, Utils.GenerateName("Safe Area", left, right, bottom, top));
    }
}
