/*
 * Installs the package with `dpkg`, runs the installed command twice on a virtual display, once
 * for its version and once for a screenshot, and removes it again. This changes the machine
 * itself, so the test skips unless a package is named and the user is root, and the removal stands
 * in a `finally`.
 */
using Beltshot.Desktop.Tests.Support;

namespace Beltshot.Desktop.Tests.Hosting;

/// <summary>
/// The Linux package as a player gets it (scripts/test.sh makes it in CI and names it in BELTSHOT_PACKAGE_DEB):
/// installed with dpkg, started from its command, drawing its first frames, and removed again. It needs root,
/// as installing does.
/// </summary>
public sealed class PackageInstallTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("beltshot-package-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void TheInstalledPackageStartsDrawsAndSaysTheVersionOfItsName()
    {
        string? deb = Environment.GetEnvironmentVariable("BELTSHOT_PACKAGE_DEB");
        Skip.If(string.IsNullOrEmpty(deb), "no package to install (BELTSHOT_PACKAGE_DEB; scripts/test.sh makes one in CI)");
        Skip.IfNot(Environment.UserName == "root", "installing a package needs root");
        BeltshotProcess.RequireXvfb();

        BeltshotProcess.Result installed = BeltshotProcess.RunProgram("dpkg", "-i", deb!);
        Assert.True(installed.ExitCode == 0, installed.ToString());
        try
        {
            // The command where the package puts it, found on a player's PATH.
            (string, string)[] playersPath = [("PATH", Environment.GetEnvironmentVariable("PATH") + ":/usr/local/games:/usr/games")];
            BeltshotProcess.Result version = BeltshotProcess.RunProgramInWindow("-screen 0 640x480x24", ["beltshot", "--version"], playersPath);
            Assert.True(version.ExitCode == 0, version.ToString());
            // The last word of the output is the version: a line ending in `1.2.3` gives `1.2.3`.
            // The program, the package's file name and dpkg's own record must then all agree on
            // it.
            string number = version.Stdout.Trim().Split(' ')[^1];
            Assert.Equal($"beltshot-{number}-linux-x64.deb", Path.GetFileName(deb));
            Assert.Equal(number, BeltshotProcess.RunProgram("dpkg-query", "-W", "-f=${Version}", "beltshot").Stdout);

            string png = Path.Combine(folder, "installed.png");
            BeltshotProcess.Result run = BeltshotProcess.RunProgramInWindow("-screen 0 1280x1024x24",
                ["beltshot", "--frames", "2", "--screenshot", png, "--data-dir", Path.Combine(folder, "data")], playersPath);
            Assert.True(run.ExitCode == 0, run.ToString());
            Picture picture = Picture.Load(png);
            var colours = new HashSet<(byte, byte, byte)>();
            // Every eighth pixel in each direction is enough to count colours, at a sixty-fourth
            // of the reads.
            for (int y = 0; y < picture.Height; y += 8)
            for (int x = 0; x < picture.Width; x += 8)
                colours.Add(picture[x, y]);
            // A window left blank would give a single colour, so ten tell a drawn scene from an
            // empty one.
            Assert.True(colours.Count >= 10, $"the installed game drew only {colours.Count} colours");
        }
        finally
        {
            // Runs after a failed check too, so the package does not stay installed for later
            // runs.
            BeltshotProcess.Result removed = BeltshotProcess.RunProgram("dpkg", "-r", "beltshot");
            Assert.True(removed.ExitCode == 0, removed.ToString());
        }
        Assert.False(File.Exists("/usr/lib/beltshot/Beltshot"));
    }
}
