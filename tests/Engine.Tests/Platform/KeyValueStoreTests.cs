/*
 * Checks KeyValueStore against real SQLite files: values survive reopening, transactions land
 * whole or not at all, damaged or read-only files are refused unchanged, and failed writes stay
 * pending until a later save. Tests typically write through one store, dispose it, and read
 * through a second, so that the answer comes from the file and not from memory. Sql and Raw go
 * round the store with their own connection, to plant values the store's string and integer
 * setters cannot write and to see what is really on disk. StorePath lies in a temporary folder
 * that belongs to the test instance.
 */
using Engine.Platform;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Platform;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    private string StorePath => m_folder.File(KeyValueStore.FileName);

    public void Dispose() => m_folder.Dispose();

    /// <summary>
    /// Digits at and beyond the 64-bit limits must come back as text, not as numbers. The embedded
    /// NUL would expose code that stops at a terminator, and the 200,000 characters do not fit in
    /// one database page.
    /// </summary>
    public static TheoryData<string> Strings => new()
    {
        "",
        "Château 城 🏰 ÆØÅ",
        "9223372036854775807",
        "-9223372036854775808",
        "18446744073709551615",
        "line one\nline two\ttab",
        "before\0after",
        "{\"ProfileData\": {\"coins\": 12345678901234}}",
        new string('x', 200_000),
    };

    [Theory]
    [MemberData(nameof(Strings))]
    public void StringsReadBackExactlyAfterReopening(string value)
    {
        // No Save is called: setting the value and disposing the store must be enough to keep it.
        using (var store = KeyValueStore.Open(StorePath)) store.SetString("key", value);

        using var reopened = KeyValueStore.Open(StorePath);
        Assert.True(reopened.HasKey("key"));
        // The fallback differs from every value in the list, so a lost empty string cannot pass
        // for a stored one.
        Assert.Equal(value, reopened.GetString("key", "default"));
    }

    [Fact]
    public void IntegersDeletionsAndReplacementsSurviveReopening()
    {
        using (var store = KeyValueStore.Open(StorePath))
        {
            store.SetInt("max", int.MaxValue);
            store.SetInt("min", int.MinValue);
            store.SetInt("zero", 0);
            store.SetString("gone", "soon");
            store.DeleteKey("gone");
            // This key and the next change kind in opposite directions. The later write must
            // replace the earlier one, leaving one value per key.
            store.SetInt("was int", 1);
            store.SetString("was int", "now text");
            store.SetString("was text", "text");
            store.SetInt("was text", 7);
            Assert.True(store.Save());
        }

        using var reopened = KeyValueStore.Open(StorePath);
        Assert.Equal(int.MaxValue, reopened.GetInt("max", -1));
        Assert.Equal(int.MinValue, reopened.GetInt("min", -1));
        // The fallback of -1 tells a stored zero from a missing key.
        Assert.Equal(0, reopened.GetInt("zero", -1));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal("now text", reopened.GetString("was int"));
        Assert.Equal(7, reopened.GetInt("was text"));
    }

    [Fact]
    public void OneValuePerKeyAndTheOtherKindReadsAsTheDefault()
    {
        using var store = KeyValueStore.InMemory();
        Assert.False(store.HasKey("k"));
        Assert.Equal("d", store.GetString("k", "d"));
        Assert.Equal(5, store.GetInt("k", 5));

        store.SetInt("k", 42);
        // Kinds are not converted: the integer 42 reads as the string default "d", and further
        // down the text "42" reads as the integer default 5.
        Assert.Equal("d", store.GetString("k", "d"));
        Assert.Equal(42, store.GetInt("k", 5));

        store.SetString("k", "42");
        Assert.Equal(5, store.GetInt("k", 5));
        Assert.Equal("42", store.GetString("k", "d"));

        store.SetString("other", "x");
        store.DeleteAll();
        Assert.False(store.HasKey("k"));
        Assert.False(store.HasKey("other"));
    }

    [Fact]
    public void DeleteAllIsDurable()
    {
        using (var store = KeyValueStore.Open(StorePath))
        {
            store.SetString("a", "1");
            store.SetInt("b", 2);
            store.DeleteAll();
            // Written after DeleteAll, so it shows that the deletion takes effect in order and
            // does not sweep away later writes.
            store.SetString("after", "kept");
        }

        using var reopened = KeyValueStore.Open(StorePath);
        Assert.False(reopened.HasKey("a"));
        Assert.False(reopened.HasKey("b"));
        Assert.Equal("kept", reopened.GetString("after"));
    }

    [Fact]
    public void TransactionLandsEverythingTogether()
    {
        using (var store = KeyValueStore.Open(StorePath))
        {
            store.SetString("old", "x");
            store.Transaction(batch =>
            {
                batch.SetString("doc", "{}");
                batch.SetInt("version", 3);
                batch.DeleteKey("old");
                // The batch reads its own writes; the store does not see them yet.
                Assert.Equal(3, batch.GetInt("version"));
                Assert.False(batch.HasKey("old"));
                Assert.False(store.HasKey("doc"));
                Assert.True(store.HasKey("old"));
            });
            // Once Transaction has returned, the store itself shows the batch's writes.
            Assert.Equal("{}", store.GetString("doc"));
        }

        using var reopened = KeyValueStore.Open(StorePath);
        Assert.Equal("{}", reopened.GetString("doc"));
        Assert.Equal(3, reopened.GetInt("version"));
        Assert.False(reopened.HasKey("old"));
    }

    [Fact]
    public void FailedTransactionLeavesNothingBehind()
    {
        // Holds the batch beyond its callback, to try a write after the transaction has ended.
        KeyValueBatch? leaked = null;
        using (var store = KeyValueStore.Open(StorePath))
        {
            store.SetString("doc", "before");
            // The callback's own exception reaches the caller, and the steps before it are
            // dropped, including DeleteAll and the write that followed it.
            var thrown = Assert.Throws<InvalidOperationException>(() => store.Transaction(batch =>
            {
                leaked = batch;
                batch.SetString("doc", "half");
                batch.SetInt("version", 4);
                batch.DeleteAll();
                batch.SetString("late", "x");
                throw new InvalidOperationException("writer failed");
            }));
            Assert.Equal("writer failed", thrown.Message);
            Assert.Equal("before", store.GetString("doc"));
            Assert.False(store.HasKey("version"));
            Assert.False(store.HasKey("late"));
            // A batch kept after its transaction must not swallow writes.
            Assert.Throws<InvalidOperationException>(() => leaked!.SetString("doc", "lost"));
        }

        // The checks above read the open store; these show that nothing of the failed batch
        // reached the file either.
        using var reopened = KeyValueStore.Open(StorePath);
        Assert.Equal("before", reopened.GetString("doc"));
        Assert.False(reopened.HasKey("version"));
    }

    /// <summary>
    /// The text labels the case, and the function builds the file's bytes. It is given a scratch
    /// path, which only the damaged store needs because it has to create a real database first.
    /// </summary>
    public static TheoryData<string, Func<string, byte[]>> CorruptFiles => new()
    {
        { "random bytes", _ => RandomBytes(64 * 1024, seed: 1) },
        { "a text document", _ => "{\"ProfileData\": \"not a database\"}"u8.ToArray() },
        { "a store with damaged pages", DamagedStore },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void CorruptFileGivesAClearErrorAndIsLeftUntouched(string kind, Func<string, byte[]> make)
    {
        // The source is built under another name, so no companion files of its making lie beside
        // StorePath.
        byte[] content = make(m_folder.File("source.sqlite"));
        File.WriteAllBytes(StorePath, content);

        var error = Assert.Throws<KeyValueStoreCorruptException>(() => KeyValueStore.Open(StorePath));

        Assert.Equal(StorePath, error.Path);
        Assert.Contains(StorePath, error.Message, StringComparison.Ordinal);
        Assert.Contains("left untouched", error.Message, StringComparison.Ordinal);
        // Compares byte for byte: a failed open may not repair, truncate or replace the file,
        // which may be the user's only copy.
        Assert.Equal(content, File.ReadAllBytes(StorePath));
        // Nothing else was written beside it either.
        Assert.Equal([StorePath], Directory.GetFiles(m_folder.Path).Where(f => f.StartsWith(StorePath, StringComparison.Ordinal)));
    }

    /// <summary>
    /// One literal for each SQLite storage class. The integer is far below the range of int, and
    /// the cast text contains the byte FF, which is not valid in UTF-8, so neither can be returned
    /// faithfully by GetInt or GetString.
    /// </summary>
    [Theory]
    [InlineData("x'00FF7B2200'", StoredValueKind.Blob)]
    [InlineData("2.5e-3", StoredValueKind.Real)]
    [InlineData("-9223372036854775808", StoredValueKind.Integer)]
    [InlineData("CAST(x'7B2200FF7D' AS TEXT)", StoredValueKind.Text)]
    [InlineData("NULL", StoredValueKind.Null)]
    public void ValuesOfOtherKindsAreHeldWholeAndCanBeCopiedAsTheyAre(string literal, StoredValueKind kind)
    {
        // Opening the store first creates the entries table that the direct insert below relies
        // on.
        using (var store = KeyValueStore.Open(StorePath)) store.SetString("before", "x");
        Sql($"INSERT INTO entries VALUES ('odd', {literal});");
        string original = Raw("odd")!;

        using (var store = KeyValueStore.Open(StorePath))
        {
            // Seen, but never read as a string or an integer.
            Assert.True(store.HasKey("odd"));
            Assert.Equal("default", store.GetString("odd", "default"));
            Assert.Equal(-1, store.GetInt("odd", -1));
            Assert.True(store.TryGetStoredValue("odd", out var value));
            Assert.Equal(kind, value.Kind);
            // The value goes back as it was read, without passing through a string or an int, so
            // its kind and bytes can stay the same.
            store.SetStoredValue("copy", value);
            store.Transaction(batch =>
            {
                Assert.True(batch.TryGetStoredValue("odd", out var seen));
                batch.SetStoredValue("batch copy", seen);
            });
            store.SetString("other", "written after");
            Assert.True(store.Save());
        }

        // Three results are compared with the bytes noted at the start: the entry left alone while
        // others were written, the direct copy and the copy made in a batch.
        Assert.Equal(original, Raw("odd"));
        Assert.Equal(original, Raw("copy"));
        Assert.Equal(original, Raw("batch copy"));
        using var reopened = KeyValueStore.Open(StorePath);
        Assert.True(reopened.TryGetStoredValue("copy", out var again));
        Assert.Equal(kind, again.Kind);
    }

    /// <summary>
    /// SQLite accepts both keys: a TEXT primary key that is not an INTEGER one may hold NULL, and a
    /// blob is not converted by the column's type.
    /// </summary>
    [Theory]
    [InlineData("NULL")]
    [InlineData("x'6B6579'")]
    public void AKeyThatIsNotATextIsADamagedStoreAndIsLeftUntouched(string key)
    {
        // The table is made by hand with one good row beside the bad one. The good row does not
        // rescue the file: opening refuses the store as a whole.
        Sql($"CREATE TABLE entries (key TEXT PRIMARY KEY, value); INSERT INTO entries VALUES ('fine', 'kept'), ({key}, 'orphan');");
        byte[] content = File.ReadAllBytes(StorePath);

        var error = Assert.Throws<KeyValueStoreCorruptException>(() => KeyValueStore.Open(StorePath));

        Assert.Contains("is damaged", error.Message, StringComparison.Ordinal);
        Assert.Contains("left untouched", error.Message, StringComparison.Ordinal);
        Assert.Equal(content, File.ReadAllBytes(StorePath));
    }

    [Fact]
    public void TheStoreAndItsLogArePrivateWhateverTheUmask()
    {
        // Windows has no Unix file modes, so the test ends there without checking anything.
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        string folder = m_folder.File("new folder");
        string path = System.IO.Path.Combine(folder, KeyValueStore.FileName);
        // A umask of 0 takes no permission away, so the private modes must come from the store
        // itself. The umask belongs to the process and is put back in the finally block.
        uint previous = Umask.Set(0);
        try
        {
            using var store = KeyValueStore.Open(path);
            store.SetString("profile", "{}");
            // The folder also needs the execute bit, without which its owner could not enter it.
            Assert.Equal(Private | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
            // Checked while the store is open, since SQLite normally removes the log and
            // shared-memory files when the last connection closes.
            foreach (var file in (string[])[path, path + "-wal", path + "-shm"])
                Assert.True(Private == File.GetUnixFileMode(file), $"{file} is {File.GetUnixFileMode(file)}");
        }
        finally { Umask.Set(previous); }

        // A store an older build left open to others is narrowed when it opens.
        File.SetUnixFileMode(path, Private | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        using (KeyValueStore.Open(path)) Assert.Equal(Private, File.GetUnixFileMode(path));
    }

    /// <summary>
    /// Runs statements on StorePath without the store. Pooling is off so that disposing the
    /// connection really closes the file before it is read or reopened.
    /// </summary>
    private void Sql(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>The kind and bytes of a value straight from the file.</summary>
    private string? Raw(string key)
    {
        using var connection = new SqliteConnection($"Data Source={StorePath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // Joins storage class and bytes in hex, so the text 'kept' gives "text:6B657074". A stored
        // NULL gives "null:", whereas a missing key gives a null result.
        command.CommandText = "SELECT typeof(value) || ':' || hex(CAST(value AS BLOB)) FROM entries WHERE key = $key;";
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar() as string;
    }

    [Fact]
    public void WriteThatCannotReachTheFileIsKeptAndLandsOnTheNextSave()
    {
        using var capture = new LogCapture();
        // The short timeout limits how long a write waits for the lock taken below.
        using var store = KeyValueStore.Open(StorePath, busyTimeoutSeconds: 1);
        store.SetString("first", "1");
        Assert.False(store.HasUnsavedChanges);

        using (var other = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            other.Open();
            using (var lockIt = other.CreateCommand())
            {
                // Keeps other connections from writing until this one is disposed at the end of
                // the using block.
                lockIt.CommandText = "BEGIN EXCLUSIVE;";
                lockIt.ExecuteNonQuery();
            }
            // Does not throw although the file is locked: the store logs an error, serves the new
            // values from memory and marks itself unsaved.
            store.Transaction(batch =>
            {
                batch.SetString("doc", "{}");
                batch.SetInt("version", 2);
            });
            Assert.Equal("{}", store.GetString("doc"));
            Assert.Contains(capture.Entries, e => e.Type == LogType.Error && e.Message.Contains("writing failed", StringComparison.Ordinal));
            Assert.True(store.HasUnsavedChanges);
            Assert.False(store.Save());
        }

        // The lock is gone, and Save writes the pending batch without the caller setting anything
        // again.
        Assert.True(store.Save());
        Assert.False(store.HasUnsavedChanges);
        using var reader = new SqliteConnection($"Data Source={StorePath};Mode=ReadOnly;Pooling=False");
        reader.Open();
        using var count = reader.CreateCommand();
        // Counted through a separate connection, so the three rows must be in the database and not
        // just in the store's memory. SQLite counts arrive as long, hence 3L.
        count.CommandText = "SELECT count(*) FROM entries WHERE key IN ('first', 'doc', 'version');";
        Assert.Equal(3L, count.ExecuteScalar());
    }

    [Fact]
    public void AFileThatCanOnlyBeReadIsRefusedAtOpenAndLeftAsItWas()
    {
        using (var store = KeyValueStore.Open(StorePath)) store.SetString("ProfileData", "{}");
        // Taken after the store is disposed, so the bytes are those of a closed file.
        byte[] before = File.ReadAllBytes(StorePath);

        // SQLite opens a file it may not write (read-only, immutable) this way, and says nothing of it.
        var error = Assert.Throws<KeyValueStoreException>(() => KeyValueStore.Open(StorePath, busyTimeoutSeconds: 1, SqliteOpenMode.ReadOnly));

        Assert.Contains("cannot be written", error.Message);
        Assert.Equal(StorePath, error.Path);
        Assert.Equal(before, File.ReadAllBytes(StorePath));
    }

    [Fact]
    public void DefaultIsAnInMemoryStoreUntilTheHostOpensOne()
    {
        var before = KeyValueStore.Default;
        try
        {
            // A null Path marks an in-memory store. This relies on other tests having put the
            // default back.
            Assert.Null(before.Path);
            var previousData = Application.DataPath;
            // OpenDefault takes its folder from Application.DataPath, so pointing that at the
            // temporary folder keeps the test out of the user's data.
            Application.DataPath = m_folder.Path;
            try
            {
                // Scoped to the inner block, so it is already disposed when Default is looked at
                // again below.
                using var opened = KeyValueStore.OpenDefault();
                Assert.Same(opened, KeyValueStore.Default);
                Assert.Equal(StorePath, opened.Path);
            }
            finally { Application.DataPath = previousData; }
            // Disposing the default one drops it instead of leaving a closed store behind.
            Assert.Null(KeyValueStore.Default.Path);
        }
        finally { KeyValueStore.Default = before; }
    }

    /// <summary>
    /// A fixed seed gives the same bytes on each run, so a failure can be repeated.
    /// </summary>
    private static byte[] RandomBytes(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    // A real store whose pages after the first are overwritten: the header still says SQLite.
    private static byte[] DamagedStore(string path)
    {
        using (var store = KeyValueStore.Open(path))
        {
            // Fifty values of 2,000 characters make about 100,000 bytes, enough to fill many pages
            // beyond the first.
            for (int i = 0; i < 50; i++) store.SetString("key" + i, new string((char)('a' + i % 26), 2000));
        }
        byte[] content = File.ReadAllBytes(path);
        byte[] noise = RandomBytes(content.Length, seed: 2);
        // Bytes 0 to 4095 stay as they were and the rest becomes noise, so a check of the file
        // header alone would not notice the damage.
        Array.Copy(noise, 4096, content, 4096, content.Length - 4096);
        return content;
    }
}
