using Engine.Assets;
using Engine.Serialization;

namespace VModules.SceneLoader;

/// <summary>How one scene is loaded: its group, whether it survives an unload-all, and what comes with it.</summary>
public sealed class SceneLoadInfo
{
    public string sceneName = string.Empty;
    public string groupId = string.Empty;
    public bool setActiveAfterLoading = true;
    public bool isPersistent;
    public List<string> loadBeforeCurrent = new();
    public List<string> loadAfterCurrent = new();
}

/// <summary>The scene loader's settings asset: one entry per scene, looked up by scene name.</summary>
public sealed class SceneLoaderSettings
{
    public const string FolderName = "SceneLoader";
    public const string AssetPath = FolderName + "/Settings";

    [SerializeField] private List<SceneLoadInfo> m_scenesLoadInfo = new();
    private readonly Dictionary<string, SceneLoadInfo> m_scenesLoadInfoDict = new(StringComparer.Ordinal);

    public IReadOnlyList<SceneLoadInfo> scenesLoadInfo => m_scenesLoadInfo;

    /// <summary>The asset, or null when it is missing or unreadable.</summary>
    public static SceneLoaderSettings? Load() => Resources.Load<SceneLoaderSettings>(AssetPath);

    public void UpdateSceneInfoDictionaries()
    {
        m_scenesLoadInfoDict.Clear();
        foreach (var info in m_scenesLoadInfo)
        {
            // A second entry of one name is a broken asset; the first one keeps working.
            if (!m_scenesLoadInfoDict.TryAdd(info.sceneName, info))
                SceneLoaderDebug.LogError("Scene '" + info.sceneName + "' is listed twice in the settings.");
        }
    }

    public SceneLoadInfo? GetSceneLoadInfo(string sceneName) =>
        m_scenesLoadInfoDict.TryGetValue(sceneName, out var info) ? info : null;

    public void AddSceneInfo(SceneLoadInfo info)
    {
        m_scenesLoadInfo.Add(info);
        UpdateSceneInfoDictionaries();
    }
}
