using System.Text;
using Engine.Platform;
using Engine.Serialization;

namespace VModules.GameConfiguration;

/// <summary>
/// The client of the configuration backend: login by device id and the catalog lookup of zip
/// packages, over HTTP with JSON bodies. Every answer is delivered on the main thread.
/// </summary>
/// <remarks>
/// The service speaks: POST {base}/player/login-mobile-device with {"deviceId", "platform",
/// "createPlayer"} answering {"playerId", "catalogVersion", "accessToken"}; GET
/// {base}/catalog/zip-packages?key=K answering {"items": [{"key", "packages": [{"url", "files"}]}]}.
/// The application token travels in the "X-App-Token" header, the access token of the login as a
/// bearer token. A failure answers {"code", "name", "description"} with a non-success status.
/// Tokens, the device id and credentials in the address are never logged, and no header value with a
/// line break is ever sent.
/// </remarks>
public sealed class ChilliConnectClient
{
    public const string AppTokenHeader = "X-App-Token";

    private readonly Uri m_baseUrl;
    private readonly string m_appToken;
    private readonly bool m_verboseLogging;
    private string m_accessToken = "";

    public ChilliConnectClient(Uri baseUrl, string appToken, bool verboseLogging)
    {
        // A base without a trailing slash would lose its last segment when joined.
        m_baseUrl = baseUrl.AbsoluteUri.EndsWith('/') ? baseUrl : new Uri(baseUrl.AbsoluteUri + "/");
        m_appToken = appToken;
        m_verboseLogging = verboseLogging;
        PlayerAccounts = new PlayerAccountsService(this);
        Catalog = new CatalogService(this);
    }

    public PlayerAccountsService PlayerAccounts { get; }
    public CatalogService Catalog { get; }

    /// <summary>An error answer of the service, or of the way to it.</summary>
    public sealed class Error
    {
        public int code;
        public string name = "";
        public string description = "";

        public Error() { }

        public Error(int code, string name, string description)
        {
            this.code = code;
            this.name = name;
            this.description = description;
        }
    }

    public sealed class LoginResponse
    {
        public string playerId = "";
        public string catalogVersion = "";
        public string accessToken = "";
    }

    public sealed class ZipPackage
    {
        public string url = "";
        public List<string>? files;
    }

    public sealed class ZipPackageDefinition
    {
        public string key = "";
        public List<ZipPackage>? packages;
    }

    public sealed class ZipPackagesResponse
    {
        public List<ZipPackageDefinition>? items;
    }

    private sealed class LoginRequest
    {
        public string deviceId = "";
        public string platform = "";
        public bool createPlayer;
    }

    /// <summary>A player made for a tool: its id and the secret it logs in with.</summary>
    public sealed class CreatePlayerResponse
    {
        public string chilliConnectId = "";
        public string chilliConnectSecret = "";
    }

    private sealed class PlayerLoginRequest
    {
        public string chilliConnectId = "";
        public string chilliConnectSecret = "";
    }

    public sealed class PlayerAccountsService
    {
        private readonly ChilliConnectClient m_client;

        internal PlayerAccountsService(ChilliConnectClient client) => m_client = client;

        public void LoginWithMobileDeviceId(string deviceId, string platform, bool createPlayer, Action<LoginResponse> onSuccess, Action<Error> onError) =>
            LogIn("player/login-mobile-device", Json.Serialize(new LoginRequest { deviceId = deviceId, platform = platform, createPlayer = createPlayer }), onSuccess, onError);

        /// <summary>A new player of the application, for a tool that logs in as one.</summary>
        public void CreatePlayer(Action<CreatePlayerResponse> onSuccess, Action<Error> onError) =>
            m_client.Send<CreatePlayerResponse>(HttpMethod.Post, "player/create", "{}", response =>
            {
                if (string.IsNullOrEmpty(response.chilliConnectId) || string.IsNullOrEmpty(response.chilliConnectSecret))
                    onError(new Error(-1, "InvalidResponse", "The new player's answer has no id or no secret"));
                else onSuccess(response);
            }, onError);

        /// <summary>Logs in as a player made by <see cref="CreatePlayer"/>.</summary>
        public void LoginWithChilliConnect(string playerId, string playerSecret, Action<LoginResponse> onSuccess, Action<Error> onError) =>
            LogIn("player/login", Json.Serialize(new PlayerLoginRequest { chilliConnectId = playerId, chilliConnectSecret = playerSecret }), onSuccess, onError);

        private void LogIn(string path, string body, Action<LoginResponse> onSuccess, Action<Error> onError) =>
            m_client.Send<LoginResponse>(HttpMethod.Post, path, body, response =>
            {
                // An answer without what the later requests need is no login, whatever its status said.
                var missing = new[] { ("playerId", response.playerId), ("catalogVersion", response.catalogVersion), ("accessToken", response.accessToken) }
                    .Where(field => string.IsNullOrEmpty(field.Item2)).Select(field => field.Item1).ToList();
                if (missing.Count > 0)
                {
                    onError(new Error(-1, "InvalidResponse", "The login answer has no " + string.Join(", ", missing)));
                    return;
                }
                if (!WebRequest.IsSafeHeaderText(response.accessToken))
                {
                    onError(new Error(-1, "InvalidResponse", "The access token of the login answer holds a line break (CR or LF); it is not used"));
                    return;
                }
                m_client.m_accessToken = response.accessToken;
                onSuccess(response);
            }, onError);
    }

    public sealed class CatalogService
    {
        private readonly ChilliConnectClient m_client;

        internal CatalogService(ChilliConnectClient client) => m_client = client;

        public void GetZipPackageDefinitions(string key, Action<List<ZipPackageDefinition>> onSuccess, Action<Error> onError) =>
            m_client.Send<ZipPackagesResponse>(HttpMethod.Get, "catalog/zip-packages?key=" + Uri.EscapeDataString(key), null,
                response => onSuccess(response.items ?? new List<ZipPackageDefinition>()), onError);
    }

    private void Send<T>(HttpMethod method, string path, string? body, Action<T> onSuccess, Action<Error> onError) where T : class
    {
        if (!WebRequest.IsSafeHeaderText(m_appToken))
        {
            onError(new Error(-1, "InvalidAppToken", "The application token holds a line break (CR or LF); no request is sent with it"));
            return;
        }
        var request = new WebRequest(method, new Uri(m_baseUrl, path)) { maxResponseBytes = 1024 * 1024 };
        request.SetRequestHeader(AppTokenHeader, m_appToken);
        if (m_accessToken.Length > 0) request.SetRequestHeader("Authorization", "Bearer " + m_accessToken);
        if (body != null) request.SetJsonBody(body);
        if (m_verboseLogging) Log.Info("[Chilli Connect] " + $"{method} {WebRequest.ForLog(request.url)}");
        WebRequestHelper.StartWebRequest(request, done =>
        {
            if (m_verboseLogging) Log.Info("[Chilli Connect] " + $"{method} {WebRequest.ForLog(done.url)}: {done.responseCode} {done.result}");
            string text = Encoding.UTF8.GetString(done.downloadedBytes);
            if (done.result == WebRequest.Result.Success)
            {
                if (Json.TryDeserialize<T>(text, out var value, out var error)) onSuccess(value!);
                else onError(new Error((int)done.responseCode, "InvalidResponse", "The backend's answer could not be read: " + error));
                return;
            }
            if (done.result == WebRequest.Result.ProtocolError && Json.TryDeserialize<Error>(text, out var answer, out _) && answer is { name.Length: > 0 })
                onError(answer);
            else
                onError(new Error((int)done.responseCode, done.result == WebRequest.Result.ConnectionError ? "NetworkError" : "HttpError", done.error));
        }, autoDispose: true);
    }
}
