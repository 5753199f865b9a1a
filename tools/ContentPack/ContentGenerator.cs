/*
 * Computes the full text of each file in the pack in memory and writes nothing itself. Generate
 * reads the parameter files and the current configuration, builds blocks with BlockFactory, places
 * them with CastleLayout, packs castles with CastlePacker, then lets ConfigPatcher and
 * StorageFactory produce the texts. Validate takes that result and runs the game's validators over
 * it, so a caller should run it before saving. The configuration is both input and output: its
 * forms supply block health, and three of its sections are replaced.
 */
using System.Text.Json.Nodes;
using DynamicBlocks.Serialization;
using Engine.Objects;
using Engine.Serialization;
using Game.App.Config;
using Gameplay.Blueprints.Castles;

namespace Tools.ContentPack;

/// <summary>Everything the pack writes, computed from the parameter files and the shipped configuration.</summary>
public sealed class ContentGenerator
{
    /// <summary>
    /// Relative to the repository root. It is also the key under which Generate returns the
    /// configuration and Validate looks it up.
    /// </summary>
    public const string ConfigPath = "assets/GameConfiguration/GameConfig.json";
    /// <summary>
    /// Written into each castle packed here, so the stored grid must carry the same id; Generate
    /// checks that.
    /// </summary>
    public const string CastleGridId = "_Full";
    public const string GeneratedCastlesPath = "tools/ContentPack/Parameters/GeneratedCastles.json";
    /// <summary>
    /// The layouts are read against this size, not against the size in the storages file, which is
    /// why Generate insists that the two agree.
    /// </summary>
    public static readonly Vector2Int CastleGridSize = new(10, 10);

    private readonly string m_root;

    public ContentGenerator(string repositoryRoot) => m_root = repositoryRoot;

    /// <summary>Files by path relative to the repository root, with their full new text.</summary>
    public Dictionary<string, string> Generate()
    {
        // The parameter files are read anew on each call, so a second call sees edits made since
        // the first.
        var blocksParameters = Read<BlocksParameters>("tools/ContentPack/Parameters/Blocks.json");
        var storages = Read<StoragesParameters>("tools/ContentPack/Parameters/Storages.json");
        var materials = Read<MaterialsParameters>("tools/ContentPack/Parameters/Materials.json");
        if (storages.castleGrid.id != CastleGridId || storages.castleGrid.width != CastleGridSize.x || storages.castleGrid.height != CastleGridSize.y)
            throw new InvalidDataException($"the castle grid must be '{CastleGridId}', {CastleGridSize.x} x {CastleGridSize.y}: castles are drawn on it");
        var castlesParameters = Read<CastlesParameters>("tools/ContentPack/Parameters/Castles.json");
        string configText = File.ReadAllText(System.IO.Path.Combine(m_root, ConfigPath));
        // Taken from the configuration as it stands on disk; the forms are not among the sections
        // replaced below.
        var formHealth = FormHealths(configText);

        // Ids are matched by exact case, and a repeated id throws here.
        var blocks = blocksParameters.blocks.ToDictionary(b => b.id, StringComparer.Ordinal);
        // Shared by pre-saved blocks and castle blocks, so both take health from the block's form
        // and use the same anchor inset; only the uuid and the tier differ.
        SerializedBlock Make(BlockParameters block, string uuid, int tier) =>
            BlockFactory.Build(block, uuid, tier, formHealth.TryGetValue(block.form, out var hp)
                ? hp : throw new InvalidDataException($"block '{block.id}': the configuration has no form '{block.form}'"), blocksParameters.anchorInset);

        // This query is deferred: the blocks are built when ConfigPatcher.Records walks it, so an
        // error in a block that no castle uses surfaces only then.
        var presavedBlocks = blocksParameters.blocks
            .Select(b => (b.id, Json.Serialize(Make(b, BlockFactory.StableUuid("block/" + b.id), b.tier))));

        var presavedCastles = new List<(string, string)>();
        foreach (var castle in castlesParameters.castles)
        {
            var records = new List<SerializableCastleData.SerializableBlockData>();
            // The order of the placements matters, because the index of each goes into its block's
            // uuid.
            var placements = CastleLayout.Read(castle, castlesParameters.legend, blocks, CastleGridSize);
            for (int i = 0; i < placements.Count; i++)
            {
                // The index keeps two copies of one block in a castle apart, as in castle/x/0 and
                // castle/x/1. Drawing a new block earlier in reading order shifts the ids of those
                // after it. The tier is the castle's, not the block's own.
                var block = Make(blocks[placements[i].blockId], BlockFactory.StableUuid($"castle/{castle.id}/{i}"), castle.tier);
                records.Add(new SerializableCastleData.SerializableBlockData
                {
                    position = placements[i].position,
                    rotation = 0,
                    blockId = block.uuid,
                    hasSerializedBlock = true,
                    serializedBlock = block,
                });
            }
            // Drawn castles are added first and generated ones after them, which fixes their order
            // in the section.
            presavedCastles.Add((castle.id, CastlePacker.Pack(new SerializableCastleData(CastleGridId, records, castle.seed))));
        }
        // Generated castles are frozen by BattleRunner generate-castles; one not generated yet is left out.
        foreach (var castle in Read<GeneratedCastlesParameters>(GeneratedCastlesPath).castles)
            if (!string.IsNullOrEmpty(castle.serializedData)) presavedCastles.Add((castle.id, castle.serializedData));

        // Each value is the whole file, so the caller can compare it with the disk as plain text.
        // The storage paths must match the file names that Validate takes from StoragesValidator.
        var files = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [ConfigPath] = ConfigPatcher.Replace(configText, new Dictionary<string, JsonArray>
            {
                ["presavedBlocks"] = ConfigPatcher.Records(presavedBlocks),
                ["presavedCastles"] = ConfigPatcher.Records(presavedCastles),
                ["materials"] = StorageFactory.MaterialRecords(materials),
            }),
            ["assets/ConfigManager/GridsStorage.json"] = StorageFactory.Write(StorageFactory.Grids(storages.castleGrid)),
            ["assets/ConfigManager/BasementsStorage.json"] = StorageFactory.Write(StorageFactory.Basements(storages.basements, storages.castleGrid.width)),
            ["assets/ConfigManager/BlocksStorage.json"] = StorageFactory.Write(StorageFactory.Blocks(storages)),
            ["assets/CastlePartMaterialsManager/Settings.json"] = StorageFactory.Write(StorageFactory.MaterialsSettings(materials)),
        };
        return files;
    }

    /// <summary>The problems the game's validators find in a generated pack, checked before anything is written.</summary>
    public static IReadOnlyList<string> Validate(IReadOnlyDictionary<string, string> files)
    {
        // Problems in the configuration are returned alone, since the storages are checked against
        // that same configuration and need it sound.
        var problems = ConfigValidator.Validate(files[ConfigPath]).ToList();
        if (problems.Count > 0) return problems;
        // StoragesValidator's file names are relative to the assets folder, while the keys start
        // at the repository root.
        T Stored<T>(string file) where T : class => Json.Deserialize<T>(files["assets/" + file])!;
        problems.AddRange(StoragesValidator.Validate(Json.Deserialize<ConfigData>(files[ConfigPath])!,
            Stored<GridsStorage>(StoragesValidator.GridsFile), Stored<BlocksStorage>(StoragesValidator.BlocksFile),
            Stored<BasementsStorage>(StoragesValidator.BasementsFile), Stored<Gameplay.Blueprints.CastlePartMaterialsManager.Settings>(StoragesValidator.MaterialsFile)));
        return problems;
    }

    /// <summary>
    /// The path is taken from the repository root, and a null result is reported with that path
    /// rather than passed on.
    /// </summary>
    private T Read<T>(string path) where T : class =>
        Json.Deserialize<T>(File.ReadAllText(System.IO.Path.Combine(m_root, path))) ?? throw new InvalidDataException($"{path} is empty");

    /// <summary>
    /// Maps each form id to its baseHp, which becomes the formHealth of the blocks priced as that
    /// form.
    /// </summary>
    private static Dictionary<string, int> FormHealths(string configText)
    {
        var forms = JsonNode.Parse(configText)?["forms"]?.AsArray() ?? throw new InvalidDataException("the configuration has no forms");
        // Null entries are skipped; two forms with the same id throw.
        return forms.Where(f => f != null).ToDictionary(f => (string)f!["id"]!, f => (int)f!["baseHp"]!, StringComparer.Ordinal);
    }
}
