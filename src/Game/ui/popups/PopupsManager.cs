using Engine.Objects;
using Engine.Platform;
using Engine.Scenes;
using Engine.Serialization;
using Game.App.Managers;

namespace Popups;

/// <summary>
/// Shows every modal dialog. Each popup goes into the popups scene inside a fresh copy of the popup
/// canvas, so it draws above whatever screen is open and vanishes with its canvas when closed. The
/// caller awaits the popup's result.
/// </summary>
public sealed class PopupsManager : IndependentManager
{
    public const string m_sceneName = "PopupsScene";

    [SerializeField] internal string m_canvasTemplate = StandardPopupTemplates.PopupCanvas;
    [SerializeField] internal string m_textPopupTemplate = StandardPopupTemplates.TextPopup;
    private int m_openedPopupsCount;
    private Scene? m_scene;
    private readonly HashSet<IPopup> m_openedPopups = new(ReferenceEqualityComparer.Instance);

    public string canvasTemplate { get => m_canvasTemplate; set => m_canvasTemplate = value; }
    public string textPopupTemplate { get => m_textPopupTemplate; set => m_textPopupTemplate = value; }

    public bool hasOpenedPopups => m_openedPopupsCount > 0;

    /// <summary>The popups scene once the first popup made it.</summary>
    public Scene? scene => m_scene;

    /// <summary>Shows a popup without content; completes when it has closed.</summary>
    public Task Show(string template) => InnerShow<UnmanagedPopup, IPopupContent, IPopupResult>(template, null);

    /// <summary>Shows a popup with a content; completes with its result when it has closed.</summary>
    public async Task<Result?> Show<Popup, Content, Result>(string template, Content? content)
        where Popup : Component, IPopup<Content, Result>
        where Content : class
        where Result : class =>
        await InnerShow<Popup, Content, Result>(template, content);

    public Task<TextPopup.Result?> ShowTextPopup(TextPopupContent content) =>
        InnerShow<TextPopup, TextPopupContent, TextPopup.Result>(m_textPopupTemplate, content);

    /// <summary>Closes every open popup at once, without animation.</summary>
    public void CloseAllOpenedPopups()
    {
        var popups = m_openedPopups.ToArray();
        m_openedPopups.Clear();
        foreach (var popup in popups) popup.CloseNow();
    }

    protected override void OnInitialize()
    {
        // A page no browser could show is still the player's to read: the notice says where it is.
        Engine.Platform.LinkOpener.OpenFailed -= OnLinkNotOpened;
        Engine.Platform.LinkOpener.OpenFailed += OnLinkNotOpened;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        Engine.Platform.LinkOpener.OpenFailed -= OnLinkNotOpened;
        if (m_scene is { IsLoaded: true } loaded) SceneManager.UnloadSceneAsync(loaded.Name);
        m_scene = null;
    }

    /// <summary>Tells the player no browser could show a page, and where the page is.</summary>
    internal Task<TextPopup.Result?> ShowLinkNotOpened(string where) => ShowTextPopup(new TextPopupContent
    {
        titleId = VLocalizationSystem.LocalizationAlias.LINK_NOT_OPENED_TITLE,
        text = string.Format(System.Globalization.CultureInfo.InvariantCulture,
            VLocalizationSystem.Localization.GetText(VLocalizationSystem.LocalizationAlias.LINK_NOT_OPENED_TEXT), where),
        singleButtonId = VLocalizationSystem.LocalizationAlias.BUTTON_OK,
    });

    private void OnLinkNotOpened(string where) => _ = ShowLinkNotOpened(where);

    private async Task<Result?> InnerShow<Popup, Content, Result>(string template, Content? content)
        where Popup : Component, IPopup<Content, Result>
        where Content : class
        where Result : class
    {
        m_openedPopupsCount++;
        GameObject? canvas = null;
        Scene? previous = null;
        Popup? popup = null;
        try
        {
            if (m_scene is not { IsLoaded: true }) m_scene = SceneManager.CreateScene(m_sceneName);
            previous = SceneManager.ActiveScene;
            SceneManager.SetActiveScene(m_scene);

            canvas = Templates.Instantiate(m_canvasTemplate);
            var popupObject = Templates.Instantiate(template);
            popup = popupObject.GetComponent<Popup>()
                ?? throw new InvalidOperationException($"The popup template '{template}' has no {typeof(Popup).Name} on its root.");
            popupObject.Name = template[(template.LastIndexOf('/') + 1)..];
            popupObject.Transform.SetParent(canvas.Transform, worldPositionStays: true);
            canvas.Name = popupObject.Name + "Canvas";

            m_openedPopups.Add(popup);
            return await popup.Launch(content);
        }
        finally
        {
            if (popup != null) m_openedPopups.Remove(popup);
            m_openedPopupsCount--;
            GameObject.Destroy(canvas);
            RestoreActiveScene(previous);
        }
    }

    private static void RestoreActiveScene(Scene? previous)
    {
        if (previous == null) return;
        foreach (var loaded in SceneManager.LoadedScenes)
        {
            if (loaded != previous) continue;
            SceneManager.SetActiveScene(loaded);
            return;
        }
    }
}
