using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using UIComponents;

namespace Game.App.Profile;

/// <summary>
/// A strip over the top of every screen while what the game wrote is not in the data folder (the
/// disk is full, the file was made read-only): the player learns it at once, not only when quitting.
/// The store keeps the changes in memory; this tries to write them again every few seconds, and the
/// strip goes once they are in.
/// </summary>
public sealed class SaveFailureNotice : Component
{
    public const string ObjectName = "SaveFailureNotice";
    public const string Title = "Your progress is not being saved";
    public const string Message = "Writing the game's data folder failed (the log says why). What you do is kept, and the game tries again every few seconds.";

    /// <summary>Seconds of real time between two tries while saving fails.</summary>
    public const float RetrySeconds = 5f;

    private GameObject m_strip = null!;
    private float m_sinceTry;

    /// <summary>Whether changes wait to be written; the default store unless a test says otherwise.</summary>
    internal Func<bool> unsaved = () => KeyValueStore.Default.HasUnsavedChanges;

    /// <summary>Writes what waits; true once it is in.</summary>
    internal Func<bool> trySave = () => KeyValueStore.Default.Save();

    public bool isShown => m_strip.ActiveSelf;

    /// <summary>Puts the notice, hidden, over every scene.</summary>
    public static SaveFailureNotice Create()
    {
        var go = new GameObject(ObjectName) { Layer = 5 };
        GameObject.DontDestroyOnLoad(go);
        // Over every screen, under only the stand-in ad, which covers everything as a real one would.
        go.AddComponent<Canvas>().SortingOrder = short.MaxValue - 1;
        go.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
        var notice = go.AddComponent<SaveFailureNotice>();
        notice.Layout(go.RectTransform());
        return notice;
    }

    private void Layout(RectTransform root)
    {
        var strip = ScreenKit.Box("Strip", root.Transform, ScreenKit.Hex(0xE8473F));
        // The strip tells; it takes no taps from the screen under it.
        strip.RaycastTarget = false;
        strip.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 132));
        var title = ScreenKit.Label("Title", strip.Transform, 32, TextAnchorUI.MiddleCenter, ScreenKit.Cream, bold: true);
        title.Text = Title;
        title.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(-40, 44));
        var body = ScreenKit.Label("Message", strip.Transform, 22, TextAnchorUI.MiddleCenter, ScreenKit.Cream);
        body.Text = Message;
        body.EnableWordWrapping = true;
        body.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -54), new Vector2(-40, 68));
        m_strip = strip.GameObject;
        m_strip.SetActive(false);
    }

    protected override void Update()
    {
        if (!unsaved())
        {
            if (m_strip.ActiveSelf) m_strip.SetActive(false);
            m_sinceTry = 0f;
            return;
        }
        if (!m_strip.ActiveSelf)
        {
            m_strip.SetActive(true);
            Log.Warning("Saving failed: the player is told, and the game tries again every few seconds.");
        }
        m_sinceTry += Time.UnscaledDeltaTime;
        if (m_sinceTry < RetrySeconds) return;
        m_sinceTry = 0f;
        if (trySave()) m_strip.SetActive(false);
    }
}
