namespace Game.App.Profile;

/// <summary>
/// Typed access to one section of the profile document. Wrappers hold no state of the document
/// themselves (only caches rebuilt by <see cref="InvalidateCache"/>), so the document stays the
/// single source of truth.
/// </summary>
public abstract class ProfileWrapper
{
    protected readonly PlayerProfileManager m_manager;

    protected ProfileWrapper(PlayerProfileManager manager) => m_manager = manager;

    /// <summary>Rebuilds caches and fills in missing parts of the section after a load or a reset.</summary>
    public abstract void InvalidateCache();

    /// <summary>Resets the section for a new game.</summary>
    public abstract void ClearProgress();

    protected ProfileData data => m_manager.data;

    /// <summary>Marks the profile changed and writes it at the end of the frame.</summary>
    protected void Save() => m_manager.SaveData();

    /// <summary>Writes now if anything changed.</summary>
    protected void ForcedSave() => m_manager.SaveDataImmediately();

    /// <summary>Marks the profile changed; the change goes out with the next write of any kind.</summary>
    protected void OptionalSave() => m_manager.OptionalSaveData();
}

/// <summary>Stored times are 64-bit UTC file times; 0 means never.</summary>
public static class FileTime
{
    private static readonly DateTime s_epoch = DateTime.FromFileTimeUtc(0);

    /// <summary>The UTC file time of a time; times before 1601 (which have none) store 0.</summary>
    public static long ToFileTime(DateTime time)
    {
        var utc = time.Kind == DateTimeKind.Local ? time.ToUniversalTime() : DateTime.SpecifyKind(time, DateTimeKind.Utc);
        return utc <= s_epoch ? 0 : utc.ToFileTimeUtc();
    }

    /// <summary>The UTC time of a stored file time; 0 (and anything out of range) reads as 1 January 1601.</summary>
    public static DateTime FromFileTime(long fileTime) =>
        fileTime <= 0 || fileTime > DateTime.MaxValue.ToFileTimeUtc() ? s_epoch : DateTime.FromFileTimeUtc(fileTime);
}
