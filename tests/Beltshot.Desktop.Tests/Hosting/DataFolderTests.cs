using Beltshot.Desktop.Hosting;

namespace Beltshot.Desktop.Tests.Hosting;

public sealed class DataFolderTests
{
    private const string Home = "/home/ada";
    private const string Usual = "/home/ada/.local/share/beltshot";

    [Theory]
    // Linux: XDG_DATA_HOME when it is an absolute path, else ~/.local/share.
    [InlineData(DataFolder.System.Linux, null, new string[0], Usual)]
    [InlineData(DataFolder.System.Linux, "/data/ada", new string[0], "/data/ada/beltshot")]
    [InlineData(DataFolder.System.Linux, "relative/share", new string[0], Usual)]
    [InlineData(DataFolder.System.Linux, "", new string[0], Usual)]
    // Saves in ~/.local/share stay in use after XDG_DATA_HOME moves, until the new place has a folder of its own.
    [InlineData(DataFolder.System.Linux, "/data/ada", new[] { Usual }, Usual)]
    [InlineData(DataFolder.System.Linux, "/data/ada", new[] { Usual, "/data/ada/beltshot" }, "/data/ada/beltshot")]
    // macOS: Application Support, or a ~/.local/share folder brought along.
    [InlineData(DataFolder.System.MacOs, null, new string[0], "/home/ada/Library/Application Support/beltshot")]
    [InlineData(DataFolder.System.MacOs, null, new[] { Usual }, Usual)]
    [InlineData(DataFolder.System.MacOs, "/data/ada", new[] { Usual, "/home/ada/Library/Application Support/beltshot" }, "/home/ada/Library/Application Support/beltshot")]
    // Windows: the local application data folder, whatever XDG says.
    [InlineData(DataFolder.System.Windows, "/data/ada", new[] { Usual }, "/appdata/local/beltshot")]
    public void TheFolderFollowsTheSystemAndKeepsOldSavesReachable(DataFolder.System system, string? xdg, string[] existing, string expected)
    {
        string folder = DataFolder.Resolve(system, name => name == "XDG_DATA_HOME" ? xdg : null, Home, "/appdata/local", existing.Contains);

        Assert.Equal(expected, folder.Replace('\\', '/'));
    }
}
