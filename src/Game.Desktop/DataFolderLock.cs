namespace Game.Desktop;

/// <summary>
/// Keeps a second copy of the game off a data folder in use: two copies writing one store and one
/// profile would overwrite each other's progress. The lock is held by an open file and ends with the
/// process, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    private readonly FileStream m_file;

    private DataFolderLock(FileStream file) => m_file = file;

    /// <summary>Takes the folder's lock, or says why it cannot be taken.</summary>
    public static DataFolderLock? TryTake(string folder, out string error)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            // No sharing: on Unix the runtime holds an exclusive advisory lock on the file as well.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            error = "";
            return new DataFolderLock(file);
        }
        catch (IOException ex)
        {
            error = $"Another copy of the game is already running with the data folder '{folder}'. " +
                    $"Close it first, or give this one another folder with --data-dir. ({ex.Message})";
            return null;
        }
        catch (UnauthorizedAccessException ex)
        {
            error = $"The data folder '{folder}' cannot be locked for this copy of the game: {ex.Message}";
            return null;
        }
    }

    public void Dispose() => m_file.Dispose();
}
