/*
 * Checks how the profile manager treats documents it did not write itself. One test puts values of
 * odd SQLite types straight into the store file and follows the original through a start, a
 * restart and the first real write. The other loads a document with a higher version and unknown
 * fields, runs the migration, changes some data over two starts and compares the result with the
 * original. Direct SQL connections are used where the store's own reading could hide the exact
 * type or bytes.
 */
using System.Text.Json.Nodes;
using Engine.Platform;
using Game.App.Managers;
using Game.App.Profile;
using Game.Tests.Blocks;
using Game.Tests.Core;
using Microsoft.Data.Sqlite;

namespace Game.Tests.App.Profile;

/// <summary>Stored profiles the game did not write: values of odd kinds, and documents of a newer build.</summary>
public sealed class StoredProfileKindsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case works on its own path and
    /// Dispose removes only that case's store.
    /// </summary>
    private readonly string m_path = InventoryWorld.TemporaryStorePath();

    public void Dispose() => InventoryWorld.DeleteStore(m_path);

    // A document's text with a NUL past its 25th byte, so a copy cut at the NUL is told from a whole one.
    private const string DocumentWithNul = "CAST(x'7B2270726F66696C6556657273696F6E223A22312E31302E31222C002273657474696E6773223A7B7D7D' AS TEXT)";

    [Theory]
    [InlineData("a blob", "x'7B2270726F66696C6556657273696F6E223A22312E31302E31227D00FF'")]
    [InlineData("a real", "1.5")]
    [InlineData("a large integer", "9999999999")]
    [InlineData("a small integer", "42")]
    [InlineData("a text with NUL characters", DocumentWithNul)]
    [InlineData("a text that is not UTF-8", "CAST(x'7B2270726F66696C6556657273696F6E223A22FFFE227D' AS TEXT)")]
    [InlineData("NULL", "NULL")]
    public void An_odd_stored_value_is_kept_aside_byte_for_byte_before_the_new_profile_replaces_it(string kind, string literal)
    {
        // The table is made before the world opens the file. Its value column has no declared
        // type, so SQLite converts nothing: 42 stays an integer and a blob stays a blob.
        Execute($"CREATE TABLE entries (key TEXT NOT NULL PRIMARY KEY, value); INSERT INTO entries VALUES ('{ProfileWorld.Key}', {literal});");
        // Taken before the game touches the file, as the reference for the later comparisons.
        var original = Raw(ProfileWorld.Key);
        using var log = new LogCapture();
        using var world = new ProfileWorld(path: m_path);

        Assert.Equal("1.10.1", world.profile.data.profileVersion);
        Assert.Contains(log.Of(LogType.Error), e => e.Message.Contains(PlayerProfileManager.UnreadableProfileKey, StringComparison.Ordinal));
        Assert.True(original == Raw(PlayerProfileManager.UnreadableProfileKey), $"{kind} was not kept whole");
        // Nothing was written over the value that could not be read.
        Assert.Equal(original, Raw(ProfileWorld.Key));
        // Found again at the next start, it is not kept a second time.
        world.Restart(store =>
        {
            Assert.True(store.TryGetStoredValue(PlayerProfileManager.UnreadableProfileKey, out var kept));
            store.SetStoredValue(ProfileWorld.Key, kept);
        });
        Assert.Equal(original, Raw(ProfileWorld.Key));
        Assert.Null(Raw(PlayerProfileManager.UnreadableProfileKey + "_2"));

        // The first real change is what lets the new profile replace the odd value; the kept copy
        // must outlive that write.
        world.profile.playerStats.stage = 3;
        world.Frame();
        Assert.Equal(3, ProfileData.FromJson(world.Stored).playerStats.stage);
        Assert.Equal(original, Raw(PlayerProfileManager.UnreadableProfileKey));
    }

    [Fact]
    public void A_newer_profile_keeps_its_version_and_what_this_build_does_not_know()
    {
        // Unknown data sits at several depths: whole sections, a field in a known section, an
        // object two levels down, and a field in list entries.
        const string stored = """
            {
              "profileVersion": "2.0.0",
              "settings": { "rateMeShown": true, "musicVolume": 0.25 },
              "playerStats": { "initialResourcesClaimed": true, "stage": 4 },
              "analytics": { "tech": { "sessionsCount": 9, "cloudSync": { "enabled": true } } },
              "newOffers": { "offers": [
                { "id": "kept", "popupShownCount": 1, "season": "winter" },
                { "id": "changed", "popupShownCount": 1, "season": "spring" } ] },
              "guilds": { "id": "g-17", "members": [ "a", "b" ], "rank": 3 },
              "seasonPass": [ 1, 2, 3 ]
            }
            """;
        using var log = new LogCapture();
        using var world = new ProfileWorld(store => store.SetString(ProfileWorld.Key, stored));
        // The recording services return completed tasks by default, so the migration is expected
        // to finish within the call and its task is checked without awaiting.
        Assert.True(ManagersLocator.Get<MigrationManager>().TryMigrate(new RecordingMigrationServices(world.profile)).IsCompletedSuccessfully);
        Assert.Equal(4, world.profile.playerStats.stage);
        Assert.Equal(9, world.profile.techAnalytics.sessionsCount);

        world.profile.playerStats.stage = 5;
        var offers = world.profile.data.newOffers.offers!;
        // Only the second offer is changed, so the two entries show both outcomes: the untouched
        // one keeps its unknown season, the changed one loses it.
        var changed = offers[1];
        changed.popupShownCount = 2;
        offers[1] = changed;
        world.profile.SaveData();
        world.Frame();
        // A second run writes the same again: nothing is lost from one start to the next.
        world.Restart();
        // A change in another section makes the second run write the whole document again, now
        // from what the first run stored.
        world.profile.settings.wasFights = true;
        world.Frame();

        // Both texts are parsed and compared as trees, so spacing and the order of properties do
        // not matter.
        var written = JsonNode.Parse(world.Stored!)!;
        var original = JsonNode.Parse(stored)!;
        Assert.Equal("2.0.0", (string?)written["profileVersion"]);
        Assert.Equal(5, (int)written["playerStats"]!["stage"]!);
        Assert.True((bool)written["settings"]!["wasFights"]!);
        foreach (string path in (string[])["guilds", "seasonPass", "settings.musicVolume", "analytics.tech.cloudSync"])
            Assert.True(JsonNode.DeepEquals(At(original, path), At(written, path)), $"{path} did not come back unchanged: {At(written, path)?.ToJsonString()}");
        var writtenOffers = written["newOffers"]!["offers"]!.AsArray();
        Assert.Equal("winter", (string?)writtenOffers[0]!["season"]);
        // The entry this build changed cannot be matched to what it was, and the log says so.
        Assert.Null(writtenOffers[1]!["season"]);
        Assert.Contains(log.Of(LogType.Warning), e => e.Message.Contains("newOffers.offers", StringComparison.Ordinal));
    }

    /// <summary>
    /// Walks one property per dot, so "analytics.tech.cloudSync" takes three steps. A missing step
    /// gives null for the rest of the path; the paths compared above all exist in the original, so
    /// a loss shows as a difference.
    /// </summary>
    private static JsonNode? At(JsonNode node, string path)
    {
        JsonNode? at = node;
        foreach (string key in path.Split('.')) at = at?[key];
        return at;
    }

    private void Execute(string sql)
    {
        // Without pooling the file is closed together with the connection, so it is not held open
        // when the store is deleted.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = m_path, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>The kind and bytes of the value under a key, read straight from the file; null when absent.</summary>
    private string? Raw(string key)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = m_path, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        // The type name in front keeps equal bytes of different types apart: the integer 42 gives
        // "integer:3432" and the text "42" gives "text:3432". A stored NULL gives "null:", while a
        // missing row gives no result and so a null string.
        command.CommandText = "SELECT typeof(value) || ':' || hex(CAST(value AS BLOB)) FROM entries WHERE key = $key;";
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar() as string;
    }
}
