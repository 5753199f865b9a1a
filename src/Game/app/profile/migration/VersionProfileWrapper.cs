namespace Game.App.Profile;

/// <summary>The version of the format the stored profile was written in.</summary>
public sealed class VersionProfileWrapper : ProfileWrapper
{
    private readonly Version m_currentVersion;

    public VersionProfileWrapper(PlayerProfileManager manager) : base(manager) =>
        m_currentVersion = new Version(1, 10, 1);

    public Version currentVersion => m_currentVersion;

    public Version? storedVersion =>
        string.IsNullOrEmpty(data.profileVersion) ? null : new Version(data.profileVersion);

    public void ActualizeVersion() => ActualizeVersion(m_currentVersion);

    public void ActualizeVersion(Version version)
    {
        data.profileVersion = version.ToString();
        Save();
    }

    /// <summary>A new profile starts at the current version and so is never migrated.</summary>
    public override void InvalidateCache()
    {
        if (string.IsNullOrEmpty(data.profileVersion)) data.profileVersion = m_currentVersion.ToString();
    }

    public override void ClearProgress() => data.profileVersion = null;
}
