using DynamicBlocks.Blocks;
using DynamicBlocks.Serialization;
using Engine.Objects;
using Engine.Serialization;
using Game.Tests.Blocks;
using Gameplay.Blueprints;
using Gameplay.Blueprints.Castles;
using TextUtils;

namespace Game.Tests.Blueprints.Castles;

/// <summary>The shipped configuration and storages loaded, a block cache, and blocks made from the shipped pre-saved ones.</summary>
internal sealed class CastleWorld : IDisposable
{
    public readonly BlocksWorld World = new();
    public readonly BlocksCache Cache;

    public CastleWorld() => Cache = new BlocksCache(World.managers);

    /// <summary>A new block (own uuid) like the shipped pre-saved block of that id.</summary>
    public DynamicBlock Block(string presavedId)
    {
        var source = Cache.GetPresaved(presavedId) ?? throw new ArgumentException($"no pre-saved block '{presavedId}'");
        return Cache.GetDynamic(source.Clone());
    }

    public StaticBlueprintBlock Roof => World.managers.configs.blocks.Get(World.managers.configs.blocks.availableRoofs[0])!;

    public BlueprintDataCastle Castle(int seed = 0, string? gridId = BlueprintDataCastle.CastleGridId) =>
        new(World.managers, new SerializableCastleData(gridId, null, seed), Cache);

    public BlueprintDataCastle Castle(SerializableCastleData data) => new(World.managers, data, Cache);

    public static SerializableCastleData Unpack(string text) => Json.Deserialize<SerializableCastleData>(Zipper.ZippedBase64ToAscii(text));

    public static Vector2Int V(int x, int y) => new(x, y);

    public void Dispose() => World.Dispose();
}
