using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;

namespace VLocalizationSystem;

/// <summary>
/// A component that shows the text (or picture) of its key and shows it again whenever the
/// language or its overrides change, for as long as it is enabled.
/// </summary>
public abstract class BasicLocalizeValue : Component
{
    public LocalizationKey key = new(string.Empty);

    /// <summary>Run after the component's settings were changed by its builder.</summary>
    public virtual void OnValidate() => Localize();

    public abstract void Localize();

    public void SetLocalizationKey(LocalizationKey newKey)
    {
        key = newKey;
        Localize();
    }

    protected override void OnEnable()
    {
        // Removing first keeps a component from listening twice.
        LocalizationManager.OnLanguageWasChanged -= Localize;
        LocalizationManager.OnLanguageWasChanged += Localize;
        Localize();
    }

    protected override void OnDisable() => LocalizationManager.OnLanguageWasChanged -= Localize;

    protected override void OnDestroy() => LocalizationManager.OnLanguageWasChanged -= Localize;

    internal static string TextOf(LocalizationKey key) =>
        LocalizationManager.instance.GetLocalizedTextForKey(key.GetLocalizationKey() ?? string.Empty);

    /// <summary>A component made in code has no key until it is given one; until then it writes nothing.</summary>
    protected bool hasKey => !string.IsNullOrEmpty(key.GetLocalizationKey());
}

/// <summary>Writes its key's text into a UI text (its own object's when none is set).</summary>
public class LocalizeGUIText : BasicLocalizeValue
{
    public TextLabel? textLabel;

    public override void Localize()
    {
        textLabel ??= GameObject.GetComponent<TextLabel>();
        if (textLabel == null)
        {
            Log.Error("Problem With text Localization ->" + GameObject.Name, GameObject);
            return;
        }
        if (hasKey) textLabel.Text = TextOf(key);
    }
}

/// <summary>Writes its key's text into a text drawn in the world (its own object's when none is set).</summary>
public class LocalizeText : BasicLocalizeValue
{
    public TextRenderer? textLabel;

    public override void Localize()
    {
        textLabel ??= GameObject.GetComponent<TextRenderer>();
        if (textLabel == null)
        {
            Log.Error("Problem With text Localization ->" + GameObject.Name, GameObject);
            return;
        }
        if (hasKey) textLabel.Text = TextOf(key);
    }
}

/// <summary>
/// Writes its key's text into a UI text among its object's children. The text is chosen when the
/// component is set up, never searched for while the game runs.
/// </summary>
public class LocalizeChildGUIText : BasicLocalizeValue
{
    [SerializeField] internal TextLabel? m_text;

    public TextLabel? text { get => m_text; set => m_text = value; }

    public override void OnValidate()
    {
        m_text ??= GameObject.GetComponentInChildren<TextLabel>(includeInactive: true);
        Localize();
    }

    public override void Localize()
    {
        if (!Enabled) return;
        if (m_text == null)
        {
            Log.Error("Problem With text Localization ->" + GameObject.Name, GameObject);
            return;
        }
        if (hasKey) m_text.Text = TextOf(key);
    }
}

/// <summary>
/// Shows its key's sprite (from the language data's sprite path) in a UI image, its own object's
/// when none is set; a path that names no sprite leaves the image without one.
/// </summary>
public class LocalizeSprite : BasicLocalizeValue
{
    [SerializeField] internal Image? m_sprite;

    public Image? image { get => m_sprite; set => m_sprite = value; }

    public override void Localize()
    {
        m_sprite ??= GameObject.GetComponent<Image>();
        if (m_sprite == null)
        {
            Log.Error("Problem With sprite Localization ->" + GameObject.Name, GameObject);
            return;
        }
        if (!hasKey) return;
        m_sprite.Sprite = LocalizedSprites.Load(LocalizationManager.instance.GetLocalizedSpriteInfoForKey(key.GetLocalizationKey()));
    }
}
