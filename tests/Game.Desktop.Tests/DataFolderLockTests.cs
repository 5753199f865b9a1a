/*
 * Checks the lock that keeps two copies of the game off one data folder, and the permissions of
 * that folder. Each test works in a temporary folder of its own, which Dispose removes. A take
 * that fails returns null with an error text and a flag, and the tests hold these apart: a folder
 * in use must set the flag, while one that cannot be written must not.
 */
namespace Game.Desktop.Tests;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "game-lock-" + Guid.NewGuid().ToString("N"));

    public DataFolderLockTests() => Directory.CreateDirectory(m_folder);

    public void Dispose()
    {
        // The read-only case takes away the write permission, and without it the files inside
        // could not be deleted.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(m_folder, DataFolder.PrivateMode);
        Directory.Delete(m_folder, recursive: true);
    }

    private string LockFile => Path.Combine(m_folder, DataFolderLock.FileName);

    [Fact]
    public void A_second_copy_is_refused_even_after_the_lock_file_is_deleted()
    {
        using (var first = DataFolderLock.TryTake(m_folder, out string error, out bool inUse))
        {
            Assert.True(first != null, error);
            Assert.False(inUse);

            Assert.Null(DataFolderLock.TryTake(m_folder, out error, out inUse));
            Assert.True(inUse);
            Assert.Contains("already running", error, StringComparison.Ordinal);

            // With the file gone, a new one could be made and locked under the same name, so the
            // refusal has to rest on more than the file at that path.
            File.Delete(LockFile);
            Assert.Null(DataFolderLock.TryTake(m_folder, out error, out inUse));
            Assert.True(inUse, error);
            Assert.Contains("already running", error, StringComparison.Ordinal);
        }

        // Released with the copy that held it.
        using var next = DataFolderLock.TryTake(m_folder, out string nextError, out _);
        Assert.True(next != null, nextError);
    }

    /// <summary>
    /// Ways to make the take fail though no other copy runs.
    /// </summary>
    public enum Unusable { LockFileIsAFolder, LockFileLeadsNowhere, FolderIsAFile, ReadOnlyFolder }

    [Theory]
    [InlineData(Unusable.LockFileIsAFolder)]
    [InlineData(Unusable.LockFileLeadsNowhere)]
    [InlineData(Unusable.FolderIsAFile)]
    [InlineData(Unusable.ReadOnlyFolder)]
    public void A_folder_that_cannot_be_written_says_so_and_is_not_taken_for_a_running_copy(Unusable how)
    {
        string folder = m_folder;
        switch (how)
        {
            case Unusable.LockFileIsAFolder:
                Directory.CreateDirectory(LockFile);
                break;
            case Unusable.LockFileLeadsNowhere:
                // The link points into a folder that does not exist, so opening the lock file
                // through it can neither find nor create a file.
                File.CreateSymbolicLink(LockFile, Path.Combine(m_folder, "gone", "instance.lock"));
                break;
            case Unusable.FolderIsAFile:
                folder = Path.Combine(m_folder, "data");
                File.WriteAllText(folder, "not a folder");
                break;
            default:
                if (OperatingSystem.IsWindows()) return;
                // Read and execute let the folder be listed and entered, but no file can be
                // created in it.
                File.SetUnixFileMode(m_folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                // The superuser writes into any folder; the case cannot be made for it.
                if (Environment.IsPrivilegedProcess) return;
                break;
        }

        Assert.Null(DataFolderLock.TryTake(folder, out string error, out bool inUse));

        Assert.False(inUse, error);
        Assert.DoesNotContain("already running", error, StringComparison.Ordinal);
        // The message names the folder that was passed in, which in the FolderIsAFile case is the
        // inner path and not the temporary folder.
        Assert.Contains($"The data folder '{folder}' cannot be written", error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_data_folder_and_its_lock_file_are_private_whatever_the_umask()
    {
        if (OperatingSystem.IsWindows()) return;
        string folder = Path.Combine(m_folder, "new");
        // A umask of 0 removes no permission bits, so the modes checked below can only come from
        // the code under test. The mask belongs to the whole process and is put back in the
        // finally block.
        uint previous = umask(0);
        try
        {
            DataFolder.Prepare(folder, isDefault: false);
            using var held = DataFolderLock.TryTake(folder, out string error, out _);
            Assert.True(held != null, error);
        }
        finally { umask(previous); }

        Assert.Equal(DataFolder.PrivateMode, File.GetUnixFileMode(folder));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, DataFolderLock.FileName)));

        // A folder an older build made open to all is narrowed; one the player named that holds no data is not.
        File.SetUnixFileMode(folder, (UnixFileMode)0b111_111_111);
        // This folder still holds the lock file from the take above, so it counts as a data folder
        // and goes from open to all back to private; the empty shared one keeps its mode.
        DataFolder.Prepare(folder, isDefault: false);
        Assert.Equal(DataFolder.PrivateMode, File.GetUnixFileMode(folder));
        string shared = Path.Combine(m_folder, "shared");
        Directory.CreateDirectory(shared);
        File.SetUnixFileMode(shared, (UnixFileMode)0b111_101_101);
        DataFolder.Prepare(shared, isDefault: false);
        Assert.Equal((UnixFileMode)0b111_101_101, File.GetUnixFileMode(shared));
    }

    /// <summary>
    /// Sets the process's mask and returns the one before. The Windows return at the top of the
    /// test comes before the first call, so libc is not looked up there.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern uint umask(uint mask);
}
