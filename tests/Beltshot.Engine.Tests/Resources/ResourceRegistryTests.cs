/*
 * Checks how text is looked up by a path without its extension: registered text first, then the
 * .json file below the root folder, and null if there is neither. Each case works in a temporary
 * root of its own, which Dispose deletes with its contents.
 */
using Beltshot.Engine.Resources;

namespace Beltshot.Engine.Tests.Resources;

public sealed class ResourceRegistryTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("beltshot-res-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void TextComesFromMemoryFirstThenFromTheFolder()
    {
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        File.WriteAllText(Path.Combine(root, "levels", "1.json"), "{\"file\":1}");
        var registry = new ResourceRegistry(root);
        Assert.Equal("{\"file\":1}", registry.LoadText("levels/1"));

        registry.RegisterText("levels/1", "{\"memory\":1}");
        Assert.Equal("{\"memory\":1}", registry.LoadText("levels/1"));
        Assert.Null(registry.LoadText("levels/2"));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("levels/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void PathsCannotLeaveTheResourceFolder(string path)
    {
        // The file really exists beside the root, so null shows that "../secret" was refused and
        // not merely missing.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(root)!, "secret.json"), "no");
        Assert.Null(new ResourceRegistry(root).LoadText(path));
    }

    [Fact]
    public void AFolderGivenWithATrailingSeparatorStillServesItsFiles()
    {
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        File.WriteAllText(Path.Combine(root, "levels", "1.json"), "{}");
        // A containment check that simply appended another separator to this root would match none
        // of its files.
        Assert.Equal("{}", new ResourceRegistry(root + Path.DirectorySeparatorChar).LoadText("levels/1"));
    }

    [Fact]
    public void APathWithANulCharacterFindsNothingAndDoesNotThrow() =>
        Assert.Null(new ResourceRegistry(root).LoadText("levels/\0x"));
}
