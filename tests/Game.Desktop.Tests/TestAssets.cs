namespace Game.Desktop.Tests;

/// <summary>Copies of the game's assets that a test may damage.</summary>
internal static class TestAssets
{
    /// <summary>The game's assets copied under <paramref name="folder"/>, less the shipped configuration; returns the copy's folder.</summary>
    public static string CopyWithoutConfiguration(string folder)
    {
        string assets = Path.Combine(folder, "assets");
        string source = Engine.Assets.Resources.Root;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(assets, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        File.Delete(Path.Combine(assets, "GameConfiguration", "GameConfig.json"));
        return assets;
    }
}
