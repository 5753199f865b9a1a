/*
 * Collects sprite names from source text, JSON settings and the UnitType enum, then checks each
 * against the baked index. The regular expressions find the names and Ask records them with the
 * place they came from. Only names written out as literals can be found in text; a name put
 * together at run time goes unseen.
 */
using System.Text.RegularExpressions;
using Engine.Rendering;
using Engine.Serialization;
using Gameplay.Blueprints;

namespace ArtPack.Tests;

/// <summary>Every sprite the game asks for by name is baked, so none of them draws as the placeholder.</summary>
public sealed partial class SpriteNamesTests
{
    private static readonly string s_repository = Tools.RepositoryRoot.Find(AppContext.BaseDirectory)
        ?? throw new DirectoryNotFoundException("no repository above the test's folder");

    /// <summary>
    /// Other attributes may come before the name, and its quote may be missing or escaped:
    /// &lt;sprite color=red name=\"Coin\"&gt; gives Coin.
    /// </summary>
    [GeneratedRegex("""<sprite(?:\s+[a-z]+=[^\s>]*)*?\s+name=\\?"?([A-Za-z0-9_]+)""")]
    private static partial Regex SpriteTag();

    /// <summary>
    /// The literal must be the whole first argument: a comma or bracket has to follow it, so a call
    /// such as Get("Unit" + x) is passed over.
    /// </summary>
    [GeneratedRegex("""SpriteLibrary\.(?:Get|TryGet)\(\s*"([^"]+)"\s*[,)]""")]
    private static partial Regex LibraryCall();

    /// <summary>
    /// At least one character is required, so an empty picture setting asks for nothing.
    /// </summary>
    [GeneratedRegex(""""m_(?:icon|thumbnail|openPicture)"\s*:\s*"([A-Za-z0-9_]+)"""")]
    private static partial Regex PictureField();

    [GeneratedRegex(""""Template"\s*:\s*"([A-Za-z0-9_]+)"""")]
    private static partial Regex BulletTemplate();

    [Fact]
    public void Every_name_the_game_asks_for_is_in_the_baked_index()
    {
        var json = File.ReadAllText(Path.Combine(s_repository, "assets", SpriteLibrary.DefaultIndexPath));
        var index = Json.Deserialize<SpriteIndex>(json)!;
        var baked = index.sprites.Select(s => s.name).ToHashSet(StringComparer.Ordinal);

        var asked = new SortedSet<string>(StringComparer.Ordinal);
        var where = new Dictionary<string, string>(StringComparer.Ordinal);
        // Add returns false for a name already seen, so the place reported is the first one found.
        void Ask(string name, string place) { if (asked.Add(name)) where[name] = place; }

        foreach (var file in Files("src", "*.cs").Concat(Files("tools", "*.cs")).Concat(Files("assets", "*.json")))
        {
            var text = File.ReadAllText(file);
            var place = Path.GetRelativePath(s_repository, file);
            foreach (Match m in SpriteTag().Matches(text)) Ask(m.Groups[1].Value, place);
            foreach (Match m in LibraryCall().Matches(text)) Ask(m.Groups[1].Value, place);
        }
        // Units and bullets are drawn by their type's and template's names.
        foreach (var type in Enum.GetValues<UnitType>().Where(t => t != UnitType.None)) Ask(type.ToString(), "UnitType");
        // Materials, reward containers and reward plates name their pictures in their settings.
        foreach (var settings in new[] { "CastlePartMaterialsManager/Settings", "ConfigManager/VisualRewardContainers", "RewardsScreen/SingleRewardPlates", "RewardsScreen/RewardsListPlates" })
            foreach (Match m in PictureField().Matches(File.ReadAllText(Path.Combine(s_repository, "assets", settings + ".json")))) Ask(m.Groups[1].Value, settings);
        var bullets = File.ReadAllText(Path.Combine(s_repository, "assets", "Simulation", "BulletsSelector.json"));
        foreach (Match m in BulletTemplate().Matches(bullets)) Ask(m.Groups[1].Value, "Simulation/BulletsSelector");

        // Without this, a scan that matched nothing would leave the missing list empty and the
        // test would pass.
        Assert.True(asked.Count >= 8, "the scan found too few names to be looking in the right places");
        // All missing names are gathered before the assertion, so one run reports the full list,
        // in ordinal order.
        var missing = asked.Where(n => !baked.Contains(n)).Select(n => $"{n} (asked for in {where[n]})").ToArray();
        Assert.True(missing.Length == 0, "not baked: " + string.Join(", ", missing));
    }

    /// <summary>
    /// Separators on both sides make the filters match whole folder names: bin is left out but
    /// cabin is not. The comparison is case-sensitive, so Art is skipped while art would be read.
    /// </summary>
    private static IEnumerable<string> Files(string folder, string pattern) =>
        Directory.EnumerateFiles(Path.Combine(s_repository, folder), pattern, SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                     && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                     && !f.Contains($"{Path.DirectorySeparatorChar}Art{Path.DirectorySeparatorChar}", StringComparison.Ordinal));
}
