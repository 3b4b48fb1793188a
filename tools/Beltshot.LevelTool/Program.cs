/*
 * Hands the command line to one of five commands, chosen by its first word. Each command parses
 * the remaining words itself and returns the exit code, which Main passes on. They get the
 * console's two writers as arguments, so none has to be wired to the console here beyond its call.
 */
using Beltshot.LevelTool.Commands;

namespace Beltshot.LevelTool;

internal static class Program
{
    /// <summary>
    /// Plain text, not derived from the commands: a new option has to be added here and in the
    /// Arguments.Parse call of its command.
    /// </summary>
    private const string Usage =
        """
        Usage: Beltshot.LevelTool <command> ...
          build PICTURE --out FILE [--palette FILE] [--columns N] [--difficulty D] [--shots N] [--seed N] [--scale N]
                               a text grid with its legend, or a PNG, made into a level file
          build --manifest LIST [--out FOLDER] [--only N]
                               rebuild the levels of a level list (levels/art/levels.txt)
          check FILE|FOLDER... [--curve FILE] [--seeds N]
                               validate level files; exit code 1 on any error; warn about levels
                               outside their band on the curve
          verify FILE|FOLDER... [--jobs N]
                               the bot plays each level; exit code 0 only when all are won
          stats [FOLDER] [--jobs N] [--seeds N] [--plot FILE.png|.svg] [--remix FROM-TO]
                               a table of the levels: the naive player's losses, the band, the bot's game
                               (default folder: levels); --plot draws the curve
          tune --manifest LIST [--only N] [--seeds N]
                               moves the levels of a list into their band on the curve beside it
        """;

    private static int Main(string[] args)
    {
        // The length test comes first because args[0] would throw on an empty array. Asking for
        // help exits with 0, giving no command with 2.
        if (args.Length == 0 || args[0] is "--help" or "-h" or "help")
        {
            Console.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        string[] rest = args[1..];
        switch (args[0])
        {
            case "build": return BuildCommand.Run(rest, Console.Out, Console.Error);
            case "check": return CheckCommand.Run(rest, Console.Out, Console.Error);
            case "verify": return VerifyCommand.Run(rest, Console.Out, Console.Error);
            case "stats": return StatsCommand.Run(rest, Console.Out, Console.Error);
            case "tune": return TuneCommand.Run(rest, Console.Out, Console.Error);
            // Matching is exact, so "Verify" with a capital ends here.
            default:
                Console.Error.WriteLine($"unknown command '{args[0]}'");
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }
}
