using System.Globalization;
using Beltshot.LevelTool.Checking;

namespace Beltshot.LevelTool.Commands;

/// <summary>`check FILE|FOLDER...`: every finding, one line each; exit code 1 when there is any error.</summary>
public static class CheckCommand
{
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        Arguments a = Arguments.Parse(args);
        if (a.Error is not null) return Fail(errors, a.Error);
        if (a.Words.Count == 0) return Fail(errors, "check takes level files or folders");
        if (!LevelFiles.TryExpand(a.Words, out List<LevelFile> files, out List<string> gaps, out string error)) return Fail(errors, error);
        if (files.Count == 0) return Fail(errors, "no level files found");

        int errorCount = gaps.Count, warningCount = 0;
        foreach (string gap in gaps) output.WriteLine($"error: {gap}");
        foreach (LevelFile file in files)
        {
            LevelReport report = Read(file.Path);
            if (report.Findings.Count == 0)
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{file.Path}: ok ({report.Width} x {report.Height}, {report.Colors} colours, {report.Cubes} cubes, {report.Shooters} shooters)"));
            foreach (Finding finding in report.Findings)
            {
                output.WriteLine($"{file.Path}: {finding}");
                if (finding.Severity == Severity.Error) errorCount++;
                else warningCount++;
            }
        }
        output.WriteLine($"check: {files.Count} files, {errorCount} errors, {warningCount} warnings");
        return errorCount == 0 ? 0 : 1;
    }

    /// <summary>Checks one file; a file that cannot be read is an error of its own.</summary>
    public static LevelReport Read(string path)
    {
        try
        {
            return LevelChecker.Check(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var report = new LevelReport();
            report.Findings.Add(new Finding(Severity.Error, $"cannot be read ({e.Message})"));
            return report;
        }
    }

    private static int Fail(TextWriter errors, string message)
    {
        errors.WriteLine($"check: {message}");
        return 2;
    }
}
