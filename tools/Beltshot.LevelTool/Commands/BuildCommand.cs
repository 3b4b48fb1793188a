/*
 * Turns pictures into level JSON files, either a single picture with settings from the command
 * line or the entries of a manifest. Run parses the arguments and picks the mode, and both modes
 * end in TryBuildFile, which reads the picture, builds the JSON, writes it and prints a summary
 * line. Failures from the helpers come back as false with an error text, which Run or BuildList
 * hands to Fail to print and turn into exit code 2.
 */
using System.Globalization;
using Beltshot.Game.Play.Board;
using Beltshot.Game.Levels;
using Beltshot.LevelTool.Art;
using Beltshot.LevelTool.Building;
using Beltshot.LevelTool.Checking;

namespace Beltshot.LevelTool.Commands;

/// <summary>
/// `build PICTURE --out FILE [settings]` turns one picture (a text grid or a PNG) into a level file;
/// `build --manifest LIST [--out FOLDER] [--only N]` rebuilds the levels a level list names.
/// </summary>
public static class BuildCommand
{
    /// <summary>The palette a picture's legend ids refer to, looked for beside the picture.</summary>
    public const string PaletteFileName = "palette.txt";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        Arguments a = Arguments.Parse(args, "--out", "--palette", "--columns", "--difficulty", "--shots", "--size", "--seed", "--scale", "--manifest", "--only");
        if (a.Error is not null) return Fail(errors, a.Error);
        if (a.Get("--manifest") is { } manifest)
        {
            if (a.Words.Count > 0) return Fail(errors, "build --manifest takes no picture");
            return BuildList(manifest, a, output, errors);
        }
        if (a.Words.Count != 1) return Fail(errors, "build takes one picture (or --manifest LIST)");
        if (a.Get("--out") is not { } outPath) return Fail(errors, "build needs --out FILE");

        var settings = new BuildSettings();
        int scale = 1;
        // These keys go through the same Manifest.TryApply parser a manifest's settings can use,
        // so the dashes are added only for the lookup. An absent option leaves the BuildSettings
        // default, or a scale of 1, in place.
        foreach (string key in (string[])["columns", "difficulty", "shots", "size", "seed", "scale"])
        {
            if (a.Get("--" + key) is not { } value) continue;
            if (!Manifest.TryApply(key, value, ref settings, ref scale)) return Fail(errors, $"--{key}: '{value}' is not usable");
        }
        // Judges the settings together, so it has to wait until every option has been applied;
        // null means they are usable.
        if (settings.Problem() is { } problem) return Fail(errors, problem);
        string picture = a.Words[0];
        if (!TryBuildFile(picture, a.Get("--palette"), settings, scale, outPath, output, out string error)) return Fail(errors, error);
        return 0;
    }

    private static int BuildList(string manifestPath, Arguments a, TextWriter output, TextWriter errors)
    {
        if (!File.Exists(manifestPath)) return Fail(errors, $"{manifestPath}: no such file");
        // The full path is taken first because a bare name such as "list.txt" has an empty
        // directory part.
        string folder = Path.GetDirectoryName(Path.GetFullPath(manifestPath))!;
        if (!Manifest.TryRead(File.ReadAllText(manifestPath), folder, out List<ManifestEntry> entries, out string error))
            return Fail(errors, $"{manifestPath}: {error}");
        // Without --out the levels land one folder above the manifest's own: levels/art/list.txt
        // writes levels/1.json. The "." covers a manifest in a root directory, which has no
        // parent.
        string outFolder = a.Get("--out") ?? Path.GetDirectoryName(folder) ?? ".";
        // The fallback 0 stands for every level; it lies below the allowed minimum of 1, so it
        // cannot be typed as a value.
        if (!a.TryGetInt("--only", 1, int.MaxValue, 0, out int only, out error)) return Fail(errors, error);
        if (only > 0 && !entries.Exists(e => e.Level == only)) return Fail(errors, $"{manifestPath}: there is no level {only}");
        Directory.CreateDirectory(outFolder);
        foreach (ManifestEntry entry in entries)
        {
            if (only > 0 && entry.Level != only) continue;
            string outPath = Path.Combine(outFolder, entry.Level.ToString(CultureInfo.InvariantCulture) + ".json");
            // The first failure ends the run, and levels written before it stay on disk. The null
            // palette makes a text picture use the palette.txt beside it, if there is one.
            if (!TryBuildFile(entry.ArtPath, null, entry.Settings, entry.Scale, outPath, output, out error))
                return Fail(errors, $"level {entry.Level}: {error}");
        }
        return 0;
    }

    private static bool TryBuildFile(string picture, string? palettePath, BuildSettings settings, int scale, string outPath, TextWriter output, out string error)
    {
        if (!TryReadPicture(picture, palettePath, scale, out PixelArt? art, out error)) return false;
        if (!LevelBuilder.TryBuild(art!, settings, out string json, out error))
        {
            error = $"{picture}: {error}";
            return false;
        }
        File.WriteAllText(outPath, json);
        // The report only supplies the figures for the summary line; its findings do not change
        // the result.
        LevelReport report = LevelChecker.Check(json);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Path.GetRelativePath(Environment.CurrentDirectory, outPath)}: {report.Width} x {report.Height}, {report.Colors} colours, {report.Cubes} cubes, {report.Shooters} shooters in {report.ColumnLimit} columns"));
        return true;
    }

    /// <summary>Reads a PNG or a text picture; a text picture's palette is the one given, else palette.txt beside it.</summary>
    public static bool TryReadPicture(string picture, string? palettePath, int scale, out PixelArt? art, out string error)
    {
        art = null;
        if (!File.Exists(picture))
        {
            error = $"{picture}: no such file";
            return false;
        }
        // The extension alone picks the reader, in any letter case, and a PNG leaves the palette
        // path unused.
        if (picture.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            if (PngArtReader.TryRead(File.ReadAllBytes(picture), scale, out art, out error)) return true;
            error = $"{picture}: {error}";
            return false;
        }

        ColorPaletteConfig? palette = null;
        // A palette named by the caller must exist, while the default one may be missing. This
        // test must come before the default path is filled in, as the two cases look the same
        // afterwards.
        if (palettePath is not null && !File.Exists(palettePath))
        {
            error = $"{palettePath}: no such palette";
            return false;
        }
        palettePath ??= Path.Combine(Path.GetDirectoryName(Path.GetFullPath(picture))!, PaletteFileName);
        if (File.Exists(palettePath) && !PaletteFile.TryRead(File.ReadAllText(palettePath), out palette, out error))
        {
            error = $"{palettePath}: {error}";
            return false;
        }
        if (TextArtReader.TryRead(File.ReadAllText(picture), palette, out art, out error)) return true;
        error = $"{picture}: {error}";
        return false;
    }

    private static int Fail(TextWriter errors, string message)
    {
        errors.WriteLine($"build: {message}");
        return 2;
    }
}
