/*
 * Checks the shipped English data against those who use it: the key table in code, the game
 * configuration, the formatting calls, the sprite art and the translation tables. Most tests read
 * the two static fields, which are loaded from the assets folder beside the test binaries. The
 * tests of the import tool and of shipped links also need the source tree, which RepositoryRoot
 * finds by walking up from there. Missing keys are gathered before the assertion, so one run names
 * them together.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Engine.Assets;
using Engine.Rendering;
using Engine.Serialization;
using Tools.LanguageImport;
using VLocalizationSystem;

namespace Game.Tests.UI.Localization;

/// <summary>The English texts that ship: every key the code and the configuration ask for, once, well formed.</summary>
public partial class ShippedTextsTests
{
    private static readonly LanguageData s_english = Json.Deserialize<LanguageData>(File.ReadAllText(AssetPath("LanguageData_en.json")))!;
    /// <summary>
    /// ToDictionary throws on a repeated key, so the data must hold each key once before a test
    /// that reads this field can run.
    /// </summary>
    private static readonly Dictionary<string, LocalizationItem> s_items = s_english.localizationItems.ToDictionary(i => i.key);

    private static string AssetPath(string name) => Path.Combine(AppContext.BaseDirectory, "assets", name);

    [Fact]
    public void Every_key_of_the_code_table_is_its_own_name_and_has_exactly_one_english_text()
    {
        // Reflection picks up new constants by itself. A public static field of another type would
        // fail the cast to LocalizationKey below, so the table can hold only keys.
        var fields = typeof(LocalizationAlias).GetFields(BindingFlags.Public | BindingFlags.Static);
        Assert.All(fields, f => Assert.Equal(f.Name, ((LocalizationKey)f.GetValue(null)!).GetLocalizationKey()));
        Assert.Equal(fields.Length, fields.Select(f => f.Name).Distinct().Count());

        var repeated = s_english.localizationItems.GroupBy(i => i.key).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(repeated);
        AssertNoneMissing(fields.Select(f => f.Name));
        Assert.All(s_english.localizationItems, i => Assert.False(string.IsNullOrWhiteSpace(i.text), i.key));
        // Spellings the data is keyed by, odd ones included.
        Assert.Contains("LAST_LIFE_WATCH_ADD_DESCRIBTION", s_items.Keys);
        Assert.Contains("BLOCK_TELECINETIC", s_items.Keys);
    }

    [Fact]
    public void Every_text_key_of_the_shipped_configuration_has_an_english_text()
    {
        var config = JsonNode.Parse(File.ReadAllText(AssetPath("GameConfiguration/GameConfig.json")))!;
        // A sorted set merges keys used by several configuration entries and gives the failure
        // message a stable order.
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        // Recurses through objects and arrays at whatever depth. Null and plain values match
        // neither branch, which ends the recursion.
        void Walk(JsonNode? node)
        {
            if (node is JsonObject o)
                foreach (var (name, value) in o)
                {
                    // The name alternatives form one pattern, so the value tests apply to all
                    // three names. An empty string counts as no text and is not collected; a value
                    // under these names that is not a string goes to Walk, so a nested object is
                    // still searched.
                    if (name is "nameId" or "descriptionId" or "titleId" && value is JsonValue v && v.TryGetValue(out string? key) && key.Length > 0) keys.Add(key);
                    else Walk(value);
                }
            else if (node is JsonArray a) foreach (var item in a) Walk(item);
        }
        Walk(config);
        // Guards against an empty pass: if the configuration renamed these properties, no key
        // would be collected and the check below would succeed on nothing.
        Assert.NotEmpty(keys);
        AssertNoneMissing(keys);
    }

    // What the code fills in: a text that lacks a placeholder drops a number, one with a
    // placeholder too many shows "{1}" to the player.
    [Theory]
    [InlineData("CODE_LOCALIZATION", 1)]
    [InlineData("MAP_BUTTON_DESCRIPTION", 3)]
    [InlineData("SETTINGS_POPUP_CHANGE_QUALITY_BUTTON", 1)]
    [InlineData("QUICK_FIGHT_SKIP_BUTTON", 1)]
    [InlineData("QUICK_FIGHT_RESULT_STREAKS_INFO", 1)]
    [InlineData("WORKSHOP_BLOCK_LEVEL", 2)]
    [InlineData("WORKSHOP_SELL_BUTTON_INFO", 1)]
    [InlineData("WORKSHOP_UPGRADE_BUTTON", 1)]
    [InlineData("SHOP_DISCOUNT_DESCRIPTION", 1)]
    [InlineData("LIVES_POPUP_RESTORE_DESCRIPTION", 1)]
    [InlineData("LACK_POPUP_MESSAGE", 1)]
    [InlineData("LACK_POPUP_BUTTON", 1)]
    [InlineData("LACK_POPUP_HARD_MESSAGE", 1)]
    [InlineData("BOX_POPUP_STAGE", 1)]
    [InlineData("BOX_POPUP_BLOCKS_COUNT", 1)]
    [InlineData("BOX_POPUP_BLOCKS_COUNT_ONE", 1)]
    [InlineData("BOX_POPUP_STAR_BADGES_COUNT", 1)]
    [InlineData("BOX_POPUP_BUTTON_AD_SPEEDUP", 1)]
    [InlineData("BOX_POPUP_BUTTON_OPEN_NOW", 1)]
    [InlineData("BOX_POPUP_BUTTON_UNLOCK", 1)]
    [InlineData("TEASER_MAP_ISLAND_WINS_COUNT", 2)]
    [InlineData("TEASER_MAP_NEW_MATERIAL", 1)]
    [InlineData("OFFER_CASTLE_BLOCKS_TEMPLATE", 1)]
    [InlineData("OFFER_SHOP_INFINITE_LIVES_TIMER", 1)]
    [InlineData("BLOCK_NAME", 0)]
    [InlineData("TIME_SHORT_SECONDS", 0)]
    public void Texts_the_code_formats_hold_its_placeholders(string key, int count)
    {
        // Distinct lets a text repeat a placeholder, and sorting lets a translation order them
        // freely. For count 2 the numbers must be exactly 0 and 1: "{1} of {0}, {1}" passes, while
        // "{0}" alone or an added "{2}" fails. Only the bare form is matched, so a placeholder
        // with a format suffix such as "{0:N0}" counts as absent.
        var found = Placeholder().Matches(s_items[key].text).Select(m => int.Parse(m.Groups[1].Value)).Distinct().Order().ToArray();
        Assert.Equal(Enumerable.Range(0, count), found);
        // Stray braces would make formatting throw.
        _ = string.Format(System.Globalization.CultureInfo.InvariantCulture, s_items[key].text, new object[count]);
    }

    [Fact]
    public void Inline_icons_and_sprite_paths_name_sprites_of_the_art()
    {
        // A set, because each icon tag in each text is looked up in it.
        var names = SpriteLibrary.Names.ToHashSet();
        Assert.NotEmpty(names);
        foreach (var item in s_english.localizationItems)
        {
            // The pattern captures the name only up to the first character that is not a letter,
            // digit or underscore, so further attributes in the tag do not matter.
            foreach (Match m in SpriteTag().Matches(item.text)) Assert.True(names.Contains(m.Groups[1].Value), $"{item.key}: no sprite '{m.Groups[1].Value}'");
            // The word "empty" marks an item without a sprite; other values have to load.
            if (item.spriteInfo == "empty") continue;
            Assert.True(LocalizedSprites.Load(item.spriteInfo) != null, $"{item.key}: sprite path '{item.spriteInfo}' names no sprite");
        }
        Assert.Contains("<sprite name=Life>", s_items["GIVE_UP_POPUP_MESSAGE"].text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_localized_image_shows_the_sprite_of_its_key_and_none_for_a_key_without_one()
    {
        // The manager keeps state between tests, so it is reset before the component asks it for
        // sprites.
        LocalizationManager.ResetForTests();
        var go = new Engine.Objects.GameObject("Icon");
        var image = go.AddComponent<Engine.UI.Image>();
        var localize = go.AddComponent<LocalizeSprite>();
        localize.SetLocalizationKey(LocalizationAlias.BLOCK_KING);
        Assert.Equal("King", image.Sprite?.Name);
        // This key follows one that had a sprite, so the null below shows that the old image is
        // cleared and not left standing.
        localize.SetLocalizationKey(LocalizationAlias.BUTTON_OK);
        Assert.Null(image.Sprite);
        Engine.Objects.GameObject.DestroyImmediate(go);
    }

    /// <summary>
    /// Covers the "empty" marker, the fallback text of an unknown key, a path that climbs out of
    /// the art folder, a rooted path, a missing name and a wrong folder. Load has to answer null
    /// for these and not throw, since callers compare its result with null.
    /// </summary>
    [Theory]
    [InlineData("empty")]
    [InlineData("Wrong Localization")]
    [InlineData("Art/../LanguageData_en")]
    [InlineData("/Art/Coin")]
    [InlineData("Art/NoSuchSprite")]
    [InlineData("Sprites/Coin")]
    public void A_sprite_path_outside_the_art_or_naming_nothing_gives_no_sprite(string path)
    {
        Assert.Null(LocalizedSprites.Load(path));
    }

    [Fact]
    public void The_shipped_language_data_is_what_its_translation_table_gives()
    {
        string root = RepositoryRoot();
        // Renders the files in memory and compares them with those on disk character by character,
        // so a differing line ending also counts as stale. Existence is tested first because
        // ReadAllText throws on a missing file.
        var stale = new LanguageTables(root).Render().Where(f => !File.Exists(f.path) || File.ReadAllText(f.path) != f.text)
            .Select(f => Path.GetRelativePath(root, f.path)).ToList();
        Assert.True(stale.Count == 0,
            $"out of date: {string.Join(", ", stale)}. Run `dotnet run --project tools/LanguageImport` to write them again and commit the result.");
        Assert.NotNull(Resources.Load<LocalizationSettings>(LocalizationSettings.AssetPath));
    }

    [Fact]
    public void The_import_notes_a_language_the_game_would_not_load_and_keys_a_translation_lacks()
    {
        // The random folder name keeps parallel or repeated runs from sharing files; the finally
        // block removes it even when an assertion fails.
        string root = Path.Combine(Path.GetTempPath(), "tables-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "localization"));
            Directory.CreateDirectory(Path.Combine(root, "assets"));
            File.Copy(AssetPath("LocalizationSettings.json"), Path.Combine(root, "assets", "LocalizationSettings.json"));
            // English has two keys and German only the first. That yields two rendered files and
            // two notes, in this order: German is not a listed language, then the key German
            // lacks.
            File.WriteAllText(Path.Combine(root, "localization", "en.csv"), "key,note,sprite,en\r\nBUTTON_OK,,,OK\r\nBUTTON_BACK,,,Back\r\n");
            File.WriteAllText(Path.Combine(root, "localization", "de.csv"), "key,note,sprite,de\r\nBUTTON_OK,,,OK\r\n");
            var tables = new LanguageTables(root);
            Assert.Equal(2, tables.Render().Count);
            Assert.Equal(2, tables.Notes.Count);
            Assert.Contains("'de' is not listed", tables.Notes[0], StringComparison.Ordinal);
            Assert.EndsWith("BUTTON_BACK", tables.Notes[1], StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_legal_pages_and_feedback_are_pages_the_game_ships_and_no_placeholder_address_ships()
    {
        var config = Json.Deserialize<Game.App.Config.ConfigData>(File.ReadAllText(AssetPath(Path.Combine("GameConfiguration", "GameConfig.json"))))!;
        // Two links come from the texts and one from the configuration, and they meet the same
        // rule: they use the game page scheme and pass the validation of LinkOpener.
        foreach (var link in new[] { s_items["URL_TERMS_OF_SERVICE"].text, s_items["URL_PRIVACY_POLICY"].text, config.Settings.rateMeOtherLink })
        {
            Assert.StartsWith(Engine.Platform.LinkOpener.GamePageScheme, link, StringComparison.Ordinal);
            Assert.True(Engine.Platform.LinkOpener.TryValidate(link, out _, out string why), link + ": " + why);
        }
        string root = RepositoryRoot();
        // The tests folder is not scanned, because this very method contains the searched text and
        // would report itself.
        var shipped = new[] { "assets", "localization", "src" }
            .SelectMany(d => Directory.EnumerateFiles(Path.Combine(root, d), "*", SearchOption.AllDirectories))
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && Path.GetExtension(f) is ".json" or ".csv" or ".cs" or ".html" or ".txt");
        Assert.DoesNotContain(shipped, f => File.ReadAllText(f).Contains("example.com", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Collects the missing keys first so that the failure lists them together instead of stopping
    /// at the first.
    /// </summary>
    private static void AssertNoneMissing(IEnumerable<string> keys)
    {
        var missing = keys.Where(k => !s_items.ContainsKey(k)).ToList();
        Assert.True(missing.Count == 0, "no English text for: " + string.Join(", ", missing));
    }

    /// <summary>
    /// Climbs from the test output folder to the first parent that holds the solution file. Parent
    /// is null above the drive root, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no repository (a folder holding Game.slnx) above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex(@"\{(\d+)\}")]
    private static partial Regex Placeholder();

    [GeneratedRegex(@"<sprite name=([A-Za-z0-9_]+)")]
    private static partial Regex SpriteTag();
}
