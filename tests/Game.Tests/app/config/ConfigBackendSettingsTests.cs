/*
 * Checks which address and token pairs ConfigBackendSettings counts as a configured backend, and
 * which source Load prefers when both the environment and a file in the data folder name one. The
 * second test changes process-wide state, Application.DataPath and two environment variables, so
 * its cleanup sits in a finally block.
 */
using Engine.Platform;
using VModules.GameConfiguration;

namespace Game.Tests.App.Config;

public class ConfigBackendSettingsTests
{
    [Theory]
    [InlineData("https://config.example/api", "t", true)]
    [InlineData("http://127.0.0.1:8080/", "t", true)]
    [InlineData("http://localhost:8080/", "t", true)]
    [InlineData("http://config.example/api", "t", false)]
    [InlineData("https://config.example/api", "", false)]
    [InlineData("file:///etc/config", "t", false)]
    [InlineData("config.example/api", "t", false)]
    [InlineData("", "t", false)]
    public void Only_an_https_address_or_a_loopback_one_with_a_token_counts_as_a_backend(string url, string token, bool configured) =>
        Assert.Equal(configured, new ConfigBackendSettings { baseUrl = url, appToken = token }.isConfigured);

    [Fact]
    public void The_environment_wins_over_the_file_in_the_data_folder_and_neither_means_none()
    {
        string previousData = Application.DataPath;
        string folder = Path.Combine(Path.GetTempPath(), "config-backend-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            Application.DataPath = folder;
            // The new folder is still empty, and this step expects both environment variables to
            // be unset.
            Assert.False(ConfigBackendSettings.Load().isConfigured);

            File.WriteAllText(Path.Combine(folder, ConfigBackendSettings.FileName), """{"baseUrl":"https://file.example/","appToken":"from-file"}""");
            Assert.Equal("from-file", ConfigBackendSettings.Load().appToken);

            // The file stays in place, so values from the environment can only come from
            // precedence.
            Environment.SetEnvironmentVariable(ConfigBackendSettings.UrlVariable, "https://env.example/");
            Environment.SetEnvironmentVariable(ConfigBackendSettings.TokenVariable, "from-env");
            var settings = ConfigBackendSettings.Load();
            Assert.Equal(("https://env.example/", "from-env"), (settings.baseUrl, settings.appToken));
        }
        finally
        {
            // Setting null removes the variable from the process.
            Environment.SetEnvironmentVariable(ConfigBackendSettings.UrlVariable, null);
            Environment.SetEnvironmentVariable(ConfigBackendSettings.TokenVariable, null);
            Application.DataPath = previousData;
            Directory.Delete(folder, recursive: true);
        }
    }
}
