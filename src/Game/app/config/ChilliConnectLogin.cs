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
    private readonly IChilliConnectLogin m_platformLogin = new ChilliConnectMobileLogin();

    public ChilliConnectLoginController(Action onLogin, Action<int, string> onLoginError)
    {
        OnLogin = onLogin;
        OnLoginError = onLoginError;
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
