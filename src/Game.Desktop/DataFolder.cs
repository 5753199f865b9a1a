using Engine.Platform;

namespace Game.Desktop;

/// <summary>
/// The player's data folder holds the profile and the device id, so it is private to the user
/// (0700) whatever the umask; the files in it are created 0600 by their owners (the store, the lock).
/// </summary>
public static class DataFolder
{
    public const UnixFileMode PrivateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>
    /// Creates the folder private, or narrows an existing one that is the game's own: the default
    /// folder, or one that already holds the game's data. A folder named with --data-dir that holds
    /// none (a shared temporary folder, a home folder) is the player's choice and left as it is.
    /// </summary>
    public static void Prepare(string folder, bool isDefault)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        bool existed = Directory.Exists(folder);
        Directory.CreateDirectory(folder, PrivateMode);
        bool ours = !existed || isDefault
            || File.Exists(Path.Combine(folder, KeyValueStore.FileName)) || File.Exists(Path.Combine(folder, DataFolderLock.FileName));
        var mode = File.GetUnixFileMode(folder);
        if (!ours || (mode & ~PrivateMode) == 0) return;
        try
        {
            // Others lose their access; the owner's own is left as set (a folder made read-only stays so).
            File.SetUnixFileMode(folder, mode & PrivateMode);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The data folder '{folder}' is open to other users and cannot be made private: {ex.Message}");
        }
    }
}
