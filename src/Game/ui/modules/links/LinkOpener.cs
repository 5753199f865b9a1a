using System.Diagnostics;
using Engine.Assets;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;

namespace VModules.LinkOpener
{
    /// <summary>How an in-app browser shows a page: margins from the screen's edges, title, colours, zoom.</summary>
    [Serializable]
    public struct InAppBrowserOptions
    {
        public enum TitleFormat { UseURL = 0, Custom = 1 }

        public int insetTop, insetBottom, insetLeft, insetRight;
        public TitleFormat titleFormat;
        public string customTitle;
        public Color titleColor;
        public Color loadingIndicatorColor;
        public bool enablePinchAndZoom;
        public bool enableMixedContentCompatibilityMode;

        public static readonly Color m_vantoGreen = new(0.5215687f, 0.7843137f, 0, 1);

        public static InAppBrowserOptions defaultOptions => new()
        {
            titleFormat = TitleFormat.UseURL,
            customTitle = string.Empty,
            titleColor = m_vantoGreen,
            loadingIndicatorColor = m_vantoGreen,
            enablePinchAndZoom = true,
            enableMixedContentCompatibilityMode = false,
        };

        public readonly InAppBrowserDisplayOptions ToPluginDisplayOptions() => new(
            insetTop, insetLeft, insetRight, insetBottom,
            string.IsNullOrWhiteSpace(customTitle) ? null : customTitle,
            titleFormat == TitleFormat.UseURL,
            Hex(titleColor), Hex(loadingIndicatorColor),
            enablePinchAndZoom, enableMixedContentCompatibilityMode);

        /// <summary>RRGGBB without a number sign; alpha is dropped.</summary>
        public static string Hex(Color c)
        {
            static int Channel(float v) => (int)MathF.Round(Math.Clamp(v, 0, 1) * 255);
            return $"{Channel(c.r):X2}{Channel(c.g):X2}{Channel(c.b):X2}";
        }
    }

    /// <summary>What the in-app browser is told: insets in pixels, the page title (or none), whether the URL is the title, colours as RRGGBB, zoom and mixed content.</summary>
    public sealed record InAppBrowserDisplayOptions(
        int insetTop, int insetLeft, int insetRight, int insetBottom,
        string? pageTitle, bool displayURLAsPageTitle,
        string textColor, string loadingIndicatorColor,
        bool pinchAndZoomEnabled, bool mixedContentCompatibilityMode);

    /// <summary>An in-app web browser shown over the game.</summary>
    public interface IInAppBrowserPlugin
    {
        bool IsBrowserOpen { get; }
        void OpenURL(string url, InAppBrowserDisplayOptions options);
        /// <summary>Raised when the browser the player was looking at closes.</summary>
        event Action? BrowserClosed;
    }

    /// <summary>
    /// The desktop has no in-app browser: a page goes to the system browser through the one link
    /// checker, and the "browser" is closed again as soon as it is handed over.
    /// </summary>
    public sealed class SystemBrowserFallback : IInAppBrowserPlugin
    {
        public bool IsBrowserOpen => false;
        public event Action? BrowserClosed;

        public void OpenURL(string url, InAppBrowserDisplayOptions options)
        {
            Engine.Platform.LinkOpener.Open(url);
            BrowserClosed?.Invoke();
        }
    }

    /// <summary>Automated runs (headless, CI, screenshots) write the links they would open to the log instead of starting a browser.</summary>
    public sealed class LoggedLinkLauncher : IProcessLauncher
    {
        public bool Start(ProcessStartInfo startInfo)
        {
            LinkOpenerDebug.Log($"Not started in an automated run: {startInfo.FileName} {string.Join(' ', startInfo.ArgumentList)}");
            return true;
        }
    }

    [Serializable]
    public class LinkOpenerSettings
    {
        public const string MENU_PATH = "Vanto/Link Opener/Setup";
        public const string ASSET_FOLDER = "LinkOpener";
        public const string ASSET_NAME = "Settings";

        public InAppBrowserOptions m_defaultInAppBrowserOptions = InAppBrowserOptions.defaultOptions;

        public InAppBrowserOptions defaultInAppBrowserOptions => m_defaultInAppBrowserOptions;

        public static LinkOpenerSettings? Load() => Resources.Load<LinkOpenerSettings>(ASSET_FOLDER + "/" + ASSET_NAME);
    }

    /// <summary>Opens pages in the in-app browser; set up on first use.</summary>
    public static class InAppBrowser
    {
        private static LinkOpenerSettings? m_settings;
        private static IInAppBrowserPlugin? s_plugin;

        public static event Action? onOpened;
        public static event Action? onClosed;

        /// <summary>The browser in use; the desktop's falls back to the system browser.</summary>
        public static IInAppBrowserPlugin Plugin
        {
            get { EnsureSetUp(); return s_plugin!; }
            set
            {
                EnsureSetUp();
                s_plugin!.BrowserClosed -= OnBrowserClosed;
                s_plugin = value ?? throw new ArgumentNullException(nameof(value));
                s_plugin.BrowserClosed += OnBrowserClosed;
            }
        }

        public static void Initialize() => EnsureSetUp();

        public static bool isOpen => Plugin.IsBrowserOpen;

        public static InAppBrowserOptions defaultInAppBrowserOptions
        {
            get { EnsureSetUp(); return m_settings!.defaultInAppBrowserOptions; }
        }

        public static void Open(string url) => Open(url, defaultInAppBrowserOptions);

        public static void Open(string url, InAppBrowserOptions options)
        {
            if (Plugin.IsBrowserOpen) return;
            LinkOpenerDebug.Log("Open");
            onOpened?.Invoke();
            Plugin.OpenURL((url ?? string.Empty).Trim(), options.ToPluginDisplayOptions());
        }

        private static void EnsureSetUp()
        {
            if (s_plugin != null) return;
            var loaded = LinkOpenerSettings.Load();
            if (loaded == null) LinkOpenerDebug.LogError("Please, set it up first from the menu " + LinkOpenerSettings.MENU_PATH);
            m_settings = loaded ?? new LinkOpenerSettings();
            s_plugin = new SystemBrowserFallback();
            s_plugin.BrowserClosed += OnBrowserClosed;
        }

        private static void OnBrowserClosed()
        {
            LinkOpenerDebug.Log("Close");
            onClosed?.Invoke();
        }

        internal static void ResetForTests()
        {
            s_plugin = null;
            m_settings = null;
            onOpened = null;
            onClosed = null;
        }
    }

    /// <summary>One link: opened in the system browser or in the in-app one, with its own options or the defaults.</summary>
    [Serializable]
    public class Hyperlink
    {
        public string url = string.Empty;
        public bool useInAppBrowser = true;
        public bool overrideDefaultOptions;
        public InAppBrowserOptions options = InAppBrowserOptions.defaultOptions;

        public void Open()
        {
            if (!useInAppBrowser) Engine.Platform.LinkOpener.Open(url);
            else if (overrideDefaultOptions) InAppBrowser.Open(url, options);
            else InAppBrowser.Open(url);
        }
    }

    /// <summary>Opens the configured link the player taps inside a text; links match the text's marked links by order.</summary>
    public sealed class HyperlinkText : Component, IPointerClickHandler
    {
        public Camera? customCamera;
        public List<Hyperlink> links = new();
        public TextLabel? textLabel;

        protected override void Awake() => textLabel ??= GameObject.GetComponent<TextLabel>();

        public void OnPointerClick(PointerEventData eventData)
        {
            var label = textLabel ??= GameObject.GetComponent<TextLabel>();
            if (label == null) return;
            int index = label.FindIntersectingLink(eventData.Position);
            OpenLink(index);
        }

        /// <summary>Opens the link of the text's marked link at <paramref name="index"/> (−1: nothing).</summary>
        public void OpenLink(int index)
        {
            if (index < 0) return;
            if (index < links.Count) links[index].Open();
            else LinkOpenerDebug.LogError(string.Format("Trying to open link that was not configured: index = {0}, links count = {1}", index, links.Count));
        }

        protected override bool WantsLoop => false;
    }
}
