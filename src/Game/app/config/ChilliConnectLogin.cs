using Engine.Platform;

namespace VModules.GameConfiguration;

public interface IChilliConnectLogin
{
    void Login(ChilliConnectClient.PlayerAccountsService playerAccounts, ChilliConnectLoginController loginController);
}

/// <summary>Logs in by the device's id, creating the player on its first login.</summary>
public sealed class ChilliConnectMobileLogin : IChilliConnectLogin
{
    public const string PLATFORM = "ANDROID";

    private ChilliConnectLoginController? m_loginController;

    public void Login(ChilliConnectClient.PlayerAccountsService playerAccounts, ChilliConnectLoginController loginController)
    {
        m_loginController = loginController;
        playerAccounts.LoginWithMobileDeviceId(DeviceInfo.DeviceUniqueIdentifier, PLATFORM, createPlayer: true,
            response => m_loginController.LoggedIn(response.playerId, response.catalogVersion),
            error =>
            {
                ChilliDebug.LogError(error.name + " :: " + error.description);
                m_loginController.LoginFailed(error.code, error.description);
            });
    }
}

public sealed class ChilliConnectLoginController
{
    private readonly IChilliConnectLogin m_platformLogin;

    /// <param name="platformLogin">The way in: the device's id unless given (a developer tool logs in as its own player).</param>
    public ChilliConnectLoginController(Action onLogin, Action<int, string> onLoginError, IChilliConnectLogin? platformLogin = null)
    {
        OnLogin = onLogin;
        OnLoginError = onLoginError;
        m_platformLogin = platformLogin ?? new ChilliConnectMobileLogin();
    }

    public Action OnLogin { get; }
    public Action<int, string> OnLoginError { get; }
    public string userId { get; private set; } = "";
    public string catalogVersion { get; private set; } = "";

    public void Login(ChilliConnectClient.PlayerAccountsService playerAccounts) => m_platformLogin.Login(playerAccounts, this);

    internal void LoggedIn(string playerId, string version)
    {
        userId = playerId ?? "";
        catalogVersion = version ?? "";
        OnLogin();
    }

    internal void LoginFailed(int code, string description) => OnLoginError(code, description);
}

/// <summary>
/// Where a developer tool keeps the backend player it logs in as: the player's id and its secret. The
/// secret never goes into the repository, the game's store or a log.
/// </summary>
public interface IEditorCredentials
{
    (string userId, string userSecret) Read();
    void Write(string userId, string userSecret);
}

/// <summary>
/// The tools' login: as a backend player of their own, created on first use and kept in the
/// credentials under "CHILLI_USER_ID_KEY" and "CHILLI_USER_SECRET_KEY". A login that the backend
/// refuses makes a new player once.
/// </summary>
public sealed class ChilliConnectEditorLogin(IEditorCredentials credentials) : IChilliConnectLogin
{
    public const string CHILLI_USER_ID_KEY = "CHILLI_USER_ID_KEY";
    public const string CHILLI_USER_SECRET_KEY = "CHILLI_USER_SECRET_KEY";

    private ChilliConnectLoginController? m_loginController;
    private ChilliConnectClient.PlayerAccountsService? m_playerAccounts;
    private string m_playerId = "";
    private string m_playerSecret = "";
    private bool m_hasCreatedUser;

    public void Login(ChilliConnectClient.PlayerAccountsService playerAccounts, ChilliConnectLoginController loginController)
    {
        m_loginController = loginController;
        m_playerAccounts = playerAccounts;
        (m_playerId, m_playerSecret) = credentials.Read();
        m_hasCreatedUser = false;
        if (string.IsNullOrEmpty(m_playerId) || string.IsNullOrEmpty(m_playerSecret)) CreatePlayer();
        else LogIn();
    }

    private void CreatePlayer() =>
        m_playerAccounts!.CreatePlayer(created =>
        {
            (m_playerId, m_playerSecret) = (created.chilliConnectId, created.chilliConnectSecret);
            credentials.Write(m_playerId, m_playerSecret);
            m_hasCreatedUser = true;
            LogIn();
        }, Failed);

    private void LogIn() =>
        m_playerAccounts!.LoginWithChilliConnect(m_playerId, m_playerSecret,
            response => m_loginController!.LoggedIn(m_playerId, response.catalogVersion),
            error =>
            {
                if (!m_hasCreatedUser) CreatePlayer();
                else Failed(error);
            });

    private void Failed(ChilliConnectClient.Error error)
    {
        ChilliDebug.LogError(error.name + " :: " + error.description);
        m_loginController!.LoginFailed(error.code, error.description);
    }
}

/// <summary>
/// The tools' backend player, from the environment ("GAME_CONFIG_EDITOR_USER_ID" and
/// "GAME_CONFIG_EDITOR_USER_SECRET") or else from a JSON file outside the repository, readable by its
/// owner only; a player made on first use is written to that file. The secret is never logged.
/// </summary>
public sealed class FileEditorCredentials : IEditorCredentials
{
    public const string UserIdVariable = "GAME_CONFIG_EDITOR_USER_ID";
    public const string UserSecretVariable = "GAME_CONFIG_EDITOR_USER_SECRET";

    private readonly string m_path;

    /// <param name="path">The credentials file.</param>
    /// <param name="repository">The repository's folder: a file inside it is refused, so a secret is never committed.</param>
    public FileEditorCredentials(string path, string? repository)
    {
        m_path = System.IO.Path.GetFullPath(path);
        if (repository != null)
        {
            string root = System.IO.Path.GetFullPath(repository).TrimEnd(System.IO.Path.DirectorySeparatorChar) + System.IO.Path.DirectorySeparatorChar;
            if (m_path.StartsWith(root, StringComparison.Ordinal))
                throw new ArgumentException($"The editor login file '{m_path}' is inside the repository; keep it outside, where it is never committed.");
        }
    }

    /// <summary>The default file: the user's configuration folder, outside any repository.</summary>
    public static string DefaultPath =>
        System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify),
            "castle-game", "config-editor-login.json");

    public (string userId, string userSecret) Read()
    {
        string? id = Environment.GetEnvironmentVariable(UserIdVariable), secret = Environment.GetEnvironmentVariable(UserSecretVariable);
        if (!string.IsNullOrEmpty(id) && !string.IsNullOrEmpty(secret)) return (id, secret);
        if (!File.Exists(m_path)) return ("", "");
        try
        {
            var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(m_path));
            return (node?[ChilliConnectEditorLogin.CHILLI_USER_ID_KEY]?.GetValue<string>() ?? "",
                node?[ChilliConnectEditorLogin.CHILLI_USER_SECRET_KEY]?.GetValue<string>() ?? "");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or InvalidOperationException)
        {
            Log.Warning($"The editor login file '{m_path}' cannot be read ({ex.GetType().Name}); a new player is made.");
            return ("", "");
        }
    }

    public void Write(string userId, string userSecret)
    {
        var folder = System.IO.Path.GetDirectoryName(m_path)!;
        Directory.CreateDirectory(folder);
        var text = new System.Text.Json.Nodes.JsonObject
        {
            [ChilliConnectEditorLogin.CHILLI_USER_ID_KEY] = userId,
            [ChilliConnectEditorLogin.CHILLI_USER_SECRET_KEY] = userSecret,
        }.ToJsonString();
        // Created private before the secret goes in.
        using (var stream = new FileStream(m_path, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(m_path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            using var writer = new StreamWriter(stream);
            writer.Write(text);
        }
        Log.Info($"The tools' backend player is kept in '{m_path}'.");
    }
}
