/*
 * Exercises three config storages built from small inline JSON: grids looked up by id, basements
 * by castle width, and precalculated meshes by name. The JSON goes through the same deserializer
 * into private serialized fields, and the assertions then use the public lookups. Where a lookup
 * may warn, a log capture is opened before the storage is built, so the exact list of warnings can
 * be compared.
 */
using Engine.Serialization;
using Game.App.Config;
using Game.Tests.Core;
using Gameplay.Blueprints;
using Meshes;

namespace Game.Tests.App.Config;

public class StoragesTests
{
    private static GridsStorage Grids(string json) => Json.Deserialize<GridsStorage>(json)!;

    [Fact]
    public void Elements_are_found_by_exact_id_the_later_duplicate_wins_and_blank_ids_are_reported_once()
    {
        using var log = new LogCapture();
        var storage = Grids("""{"m_objects":[{"m_id":"_Full"},null,{"m_id":"  "},{"m_id":"Small"},{"m_id":"_Full"}]}""");

        Assert.Null(storage.Get(null));
        Assert.Null(storage.Get(""));
        Assert.False(storage.Contains(""));
        // Null and empty ids are answered without a warning, and reading the JSON gives none
        // either.
        Assert.Empty(log.Entries);

        // Index 0 and index 4 share the id "_Full", and the lookup returns the one at 4.
        Assert.Same(storage.objects[4], storage.Get("_Full"));
        Assert.True(storage.Contains("Small"));
        Assert.False(storage.Contains("small"));
        Assert.False(storage.Contains("  "));
        // The null at index 1 passes silently. The blank id at index 2 is warned about once,
        // although four lookups came before this check.
        Assert.Equal(["Invalid in in storage element by index 2"], log.Of(Engine.Platform.LogType.Warning).Select(e => e.Message));
    }

    [Fact]
    public void Editing_replaces_sorts_and_rebuilds_the_lookup()
    {
        var storage = Grids("""{"m_objects":[{"m_id":"b"}]}""");
        // This lookup before the edit matters: it shows that SetObjects discards an index already
        // in use.
        Assert.True(storage.Contains("b"));
        var grids = Grids("""{"m_objects":[{"m_id":"c"},{"m_id":"a"},{"m_id":" "}]}""").objects;

        // The input is c, null, a, c, blank. The null and the repeated grid are dropped, while the
        // blank id stays.
        storage.SetObjects([grids[0], null, grids[1], grids[0], grids[2]]);
        Assert.False(storage.Contains("b"));
        Assert.Equal(["c", "a", " "], storage.objects.Select(g => g!.id));

        storage.SortObjects();
        Assert.Equal([" ", "a", "c"], storage.objects.Select(g => g!.id));
    }

    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, -1)]
    public void Basements_are_kept_per_castle_width(int width, int index)
    {
        var storage = Json.Deserialize<BasementsStorage>("""{"m_basements":[{},{}],"m_basementHeight":0.5}""")!;
        var parts = typeof(BasementsStorage).GetField("m_basements", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(storage) as BlueprintPart?[];
        // Width is one-based: with two basements, width 2 gives index 1, while 0 and 3 are out of
        // range and give null.
        Assert.Equal(index < 0 ? null : parts![index], storage.GetBasement(width));
        Assert.Equal(0.5f, storage.basementHeight);
    }

    [Fact]
    public void Precalculated_meshes_are_handed_out_as_one_copy_per_entry()
    {
        using var log = new LogCapture();
        var stored = new MeshData { vertices = { new System.Numerics.Vector3(1, 2, 0) }, triangles = { 0 } };
        var cache = Json.Deserialize<PartsTriangulationCache>(Json.Serialize(new Holder(stored)))!;

        var entry = cache.GetPrecalculatedMeshes("Arch")!;
        Assert.Same(entry.mainMesh, entry.mainMesh);
        Assert.NotSame(stored, entry.mainMesh);
        // Both meshes came from one object, so emptying the main one proves that the outlined one
        // is a separate copy.
        entry.mainMesh.vertices.Clear();
        Assert.Single(cache.GetPrecalculatedMeshes("Arch")!.outlinedMesh.vertices);
        Assert.True(entry.centerLine.isValid);
        Assert.Equal(new System.Numerics.Vector2(0, 1), entry.centerLine.end);
        Assert.False(PartsTriangulationCache.CenterLine.invalid.isValid);

        Assert.Null(cache.GetPrecalculatedMeshes(""));
        Assert.False(cache.Contains("Tower"));
        Assert.Null(cache.GetPrecalculatedMeshes("Tower"));
        Assert.Equal(["Can't find cache for Tower"], log.Of(Engine.Platform.LogType.Warning).Select(e => e.Message));
    }

    private sealed class Holder(MeshData mesh)
    {
        /// <summary>
        /// The field name must match the cache's serialized field, because the JSON is the one link
        /// between the two types.
        /// </summary>
        public List<PartsTriangulationCache.Cache> m_cache = [new("Arch", mesh, mesh, new PartsTriangulationCache.CenterLine(default, new System.Numerics.Vector2(0, 1)))];
    }
}
