/*
 * Drives ChilliDataLoader through ChilliConnectEditorLogin against a LoopbackBackend, with the
 * player's id and secret kept in a file under a temporary folder. The login tests share Load,
 * which builds the loader, runs it on the world's frames and returns both the result and the
 * downloaded text; the order of the recorded request paths then shows which login steps were
 * taken. The remaining tests need no server: they check where a credentials file may lie, how
 * output folders are derived, and how a server option is selected.
 */
using Engine.Platform;
using Game.App.Config;
using Game.Tests.Core;
using VModules.GameConfiguration;

namespace Game.Tests.App.Config;

/// <summary>The tools' way to the configuration: logged in as a player of their own, against a loopback backend.</summary>
public sealed class EditorLoginTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives each case its own folder
    /// and no credentials carry over.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "editor-login-" + Guid.NewGuid().ToString("N"));

    public EditorLoginTests() => Directory.CreateDirectory(m_folder);

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    /// <summary>
    /// The constructor makes only m_folder, so the "login" subfolder has to be created when the
    /// credentials are written.
    /// </summary>
    private string CredentialsFile => Path.Combine(m_folder, "login", "config-editor-login.json");

    /// <summary>
    /// The text stays null unless OnConfigDownloaded fires, which lets a caller tell a download
    /// from a load that succeeded with another copy.
    /// </summary>
    private static (bool loaded, string? downloaded) Load(ConfigWorld world, LoopbackBackend server, IEditorCredentials credentials)
    {
        string? downloaded = null;
        var loader = new ChilliDataLoader(new ChilliConnectSettings(), new GeneratedFileSettings(),
            new ConfigBackendSettings { baseUrl = server.BaseUrl, appToken = "token-1" }, new GameConfigurationTracker())
        {
            // Verbose logging is on so that the check for a leaked secret also covers the detailed
            // messages.
            useVerboseLogging = true,
            platformLogin = () => new ChilliConnectEditorLogin(credentials),
        };
        loader.OnConfigDownloaded += text => downloaded = text;
        bool loaded = world.Run(loader.LoadAsync<ConfigData>(_ => { }));
        return (loaded, downloaded);
    }

    [Fact]
    public void A_first_run_makes_the_tools_player_keeps_it_private_and_downloads_as_it_without_logging_the_secret()
    {
        using var log = new LogCapture();
        using var world = new ConfigWorld();
        using var server = new LoopbackBackend();
        server.ServePackage(ConfigText.WithVariant("Downloaded"));
        var credentials = new FileEditorCredentials(CredentialsFile, repository: null);

        var (loaded, downloaded) = Load(world, server, credentials);

        Assert.True(loaded);
        Assert.Contains("\"Downloaded\"", downloaded);
        // With no credentials file yet, the player is created first, and the login then uses the
        // id and secret from that answer.
        Assert.Equal(["/api/player/create", "/api/player/login", "/api/catalog/zip-packages", "/packages/config.zip"], server.Paths);
        Assert.Equal(("tool-1", "secret-1"), credentials.Read());
        // Only the owner may read and write the file. File.GetUnixFileMode is not supported on
        // Windows, hence the guard.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(CredentialsFile));
        // The server adds requests from pool threads, so the list is read under the same lock.
        lock (server.Requests)
        {
            var login = server.Requests.Single(r => r.path == "/api/player/login");
            Assert.Contains("secret-1", login.body);
            // The token access-2 comes from the PlayerLogin answer; the mobile-device login would
            // have given access-1.
            Assert.Equal("Bearer access-2", server.Requests.Single(r => r.path == "/api/catalog/zip-packages").authorization);
        }
        Assert.DoesNotContain(log.Entries, m => m.Message.Contains("secret-1", StringComparison.Ordinal));
    }

    [Fact]
    public void A_kept_player_the_backend_refuses_is_made_anew_once_and_a_second_refusal_fails_the_login()
    {
        using var world = new ConfigWorld();
        using var server = new LoopbackBackend();
        server.ServePackage(ConfigText.WithVariant("Downloaded"));
        var credentials = new FileEditorCredentials(CredentialsFile, repository: null);
        credentials.Write("old-1", "old-secret");
        // The answer depends on the secret sent: the old one gets 401, and the newly created one
        // gets 200.
        server.PlayerLogin = body => body.Contains("old-secret", StringComparison.Ordinal)
            ? (401, """{"code":1002,"name":"InvalidCredentials","description":"unknown player"}""")
            : (200, """{"playerId":"tool-1","catalogVersion":"7","accessToken":"access-2"}""");

        var (_, downloaded) = Load(world, server, credentials);
        Assert.NotNull(downloaded);
        // The catalog and package requests follow, so only the first three paths are compared.
        Assert.Equal(["/api/player/login", "/api/player/create", "/api/player/login"], server.Paths.Take(3));
        Assert.Equal(("tool-1", "secret-1"), credentials.Read());

        // The file now holds tool-1, which this server refuses both before and after the player is
        // made anew. The exact path list proves that there is no third login and no catalog
        // request.
        using var refusing = new LoopbackBackend();
        refusing.PlayerLogin = _ => (401, """{"code":1002,"name":"InvalidCredentials","description":"refused"}""");
        var (loaded, none) = Load(world, refusing, credentials);
        Assert.Null(none);
        Assert.True(loaded, "the shipped copy still loads");
        Assert.Equal(["/api/player/login", "/api/player/create", "/api/player/login"], refusing.Paths);
    }

    [Fact]
    public void A_credentials_file_inside_the_repository_is_refused()
    {
        var error = Assert.Throws<ArgumentException>(() => new FileEditorCredentials(Path.Combine(m_folder, "repo", "login.json"), Path.Combine(m_folder, "repo")));
        Assert.Contains("inside the repository", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("out/config", true)]
    [InlineData(" ", false)]
    [InlineData(null, false)]
    public void The_settings_are_valid_only_with_their_folders_and_name_the_generated_ones_under_them(string? folder, bool valid)
    {
        // A null folder leaves the setting itself null, while a blank one gives a ProjectFolder
        // with a blank path; both must be invalid and yield empty output paths.
        var settings = new ChilliConnectSettings { appId = "token-1", m_outputFolder = folder == null ? null : new ProjectFolder { Path = folder } };
        var files = new GeneratedFileSettings
        {
            m_classFolder = folder == null ? null : new ProjectFolder { Path = folder },
            m_jsonFolder = folder == null ? null : new ProjectFolder { Path = folder },
        };
        Assert.Equal(valid, settings.IsValid());
        Assert.Equal(valid, files.IsValid());
        Assert.Equal(valid ? Path.Combine(folder!, "_Autogenerated", "Zipfiles") : "", settings.GetOutpuFolder());
        Assert.Equal(valid ? Path.Combine(folder!, "_Autogenerated", "Classes", "GameConfiguration") : "", files.GetClassOutputFolder());
        Assert.Equal(valid ? Path.Combine(folder!, "_Autogenerated", "Resources", "GameConfiguration") : "", files.GetJSONOutputFolder());
    }

    [Fact]
    public void The_server_option_chosen_is_the_selected_one_and_none_outside_the_list()
    {
        var settings = new ChilliConnectSettings
        {
            serverOptions = [new() { serverName = "staging", appId = "a" }, new() { serverName = "live", appId = "b" }],
            selectedIndex = 1,
        };
        Assert.Equal("live", settings.selectedServer!.serverName);
        // Two options allow the indexes 0 and 1, so 2 gives null rather than an exception.
        settings.selectedIndex = 2;
        Assert.Null(settings.selectedServer);
    }
}
