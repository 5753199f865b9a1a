using System.Runtime.InteropServices;
using Engine.Platform;
using Microsoft.Win32.SafeHandles;

namespace Game.Desktop;

/// <summary>
/// Keeps a second copy of the game off a data folder in use: two copies writing one store and one
/// profile would overwrite each other's progress. The guard ends with the process, however it ends.
/// </summary>
/// <remarks>
/// A lock on the file <see cref="FileName"/> alone is lost when the file is deleted: the next copy
/// creates a new file and locks that. On Linux and macOS the guard is therefore an exclusive lock
/// on the data folder itself, which deleting any file inside leaves in place; the lock file is still
/// locked too, so older builds, which look only at the file, also keep out. On Windows an open file
/// cannot be deleted, so the file is the guard there.
/// </remarks>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    private readonly FileStream m_file;
    private readonly SafeFileHandle? m_folder;

    private DataFolderLock(FileStream file, SafeFileHandle? folder)
    {
        m_file = file;
        m_folder = folder;
    }

    /// <summary>
    /// Takes the folder's guard, or says why it cannot be taken. <paramref name="inUse"/> is true
    /// only when another live copy holds it; any other failure is the folder's own (missing,
    /// read-only, not writable, not a folder), and <paramref name="error"/> says which.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string error, out bool inUse)
    {
        var folderLock = FolderLock.Take(folder, out error, out inUse);
        if (error.Length > 0) return null;
        string path = Path.Combine(folder, FileName);
        try
        {
            // No sharing: on Unix the runtime holds an exclusive advisory lock on the file as well.
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            var file = new FileStream(path, options);
            if (!OperatingSystem.IsWindows()) NarrowToPrivate(file);
            error = "";
            return new DataFolderLock(file, folderLock);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            folderLock?.Dispose();
            inUse = ex is IOException io && IsLockConflict(io);
            error = inUse ? InUse(folder, ex.Message) : CannotWrite(folder, ex.Message);
            return null;
        }
    }

    // A lock file an older build left open to others is narrowed like the rest of the folder.
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void NarrowToPrivate(FileStream file)
    {
        const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            if ((File.GetUnixFileMode(file.SafeFileHandle) & ~Private) != 0) File.SetUnixFileMode(file.SafeFileHandle, Private);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The lock file '{file.Name}' is open to other users and cannot be made private: {ex.Message}");
        }
    }

    public void Dispose()
    {
        m_file.Dispose();
        m_folder?.Dispose();
    }

    private static string InUse(string folder, string reason) =>
        $"Another copy of the game is already running with the data folder '{folder}'. " +
        $"Close it first, or give this one another folder with --data-dir. ({reason})";

    private static string CannotWrite(string folder, string reason) =>
        $"The data folder '{folder}' cannot be written: {reason} " +
        "Check that it is a folder you may write to (not read-only), or give the game another folder with --data-dir.";

    // The runtime reports a file locked by another open as an IOException carrying the system's code:
    // EWOULDBLOCK on Unix, a sharing or lock violation on Windows.
    private static bool IsLockConflict(IOException ex)
    {
        if (OperatingSystem.IsWindows()) return (ex.HResult & 0xFFFF) is 32 or 33;
        return ex.HResult == FolderLock.WouldBlock && ex is not FileNotFoundException and not DirectoryNotFoundException;
    }

    /// <summary>The exclusive lock on the folder itself (flock of the folder opened read-only).</summary>
    private static class FolderLock
    {
        private const int LOCK_EX = 2, LOCK_NB = 4;

        public static int WouldBlock => OperatingSystem.IsMacOS() ? 35 : 11;

        // Without close-on-exec a program the game starts (a browser for a link) would hold the lock after the game ends.
        private static int OpenFlags => OperatingSystem.IsMacOS() ? 0x0100_0000 : 0x8_0000;

        public static SafeFileHandle? Take(string folder, out string error, out bool inUse)
        {
            error = "";
            inUse = false;
            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return null;
            if (!Directory.Exists(folder))
            {
                error = CannotWrite(folder, File.Exists(folder) ? "it is a file, not a folder." : "it does not exist.");
                return null;
            }
            int fd = open(folder, OpenFlags);
            if (fd < 0)
            {
                error = CannotWrite(folder, Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()) + ".");
                return null;
            }
            var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
            if (flock(fd, LOCK_EX | LOCK_NB) == 0) return handle;
            int errno = Marshal.GetLastPInvokeError();
            handle.Dispose();
            if (errno == WouldBlock)
            {
                inUse = true;
                error = InUse(folder, "its folder is locked");
                return null;
            }
            // A file system without such locks (some network shares) still has the lock file.
            Log.Warning($"The data folder '{folder}' cannot be locked ({Marshal.GetPInvokeErrorMessage(errno)}); only its lock file keeps a second copy out.");
            return null;
        }

        [DllImport("libc", SetLastError = true)]
        private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        private static extern int flock(int fd, int operation);
    }
}
