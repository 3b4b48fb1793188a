/*
 * Turns the first command-line word into a call on one command class and hands that command's
 * return value back as the process exit code. Main answers help requests and unknown words itself,
 * printing the same usage text for both; other work happens in the Run methods. Each Run receives
 * the remaining arguments and the two console writers, so it need not know its own name on the
 * command line. No state is kept between the steps, and an exception that leaves a Run is not
 * caught here.
 */
using Beltshot.LevelTool.Commands;

namespace Beltshot.LevelTool;

internal static class Program
{
    /// <summary>
    /// Written by hand, not built from the switch in Main, so a new or renamed command or option
    /// must be changed here too. The closing quotes set the margin: their indentation is stripped
    /// from each line, and a line of text indented less would not compile.
    /// </summary>
    private const string Usage =
        """
        Usage: Beltshot.LevelTool <command> ...
          build PICTURE --out FILE [--palette FILE] [--columns N] [--difficulty D] [--shots N] [--seed N] [--scale N]
                               a text grid with its legend, or a PNG, made into a level file
          build --manifest LIST [--out FOLDER] [--only N]
                               rebuild the levels of a level list (levels/art/levels.txt)
          check FILE|FOLDER... [--curve FILE] [--seeds N] [--fit FILE]
                               validate level files; exit code 1 on any error; warn about levels
                               outside their band on the curve (by the predicted players' losses
                               when a fit from play records exists: --fit, or FOLDER/art/pass-fit.txt)
          verify FILE|FOLDER... [--jobs N]
                               the bot plays each level; exit code 0 only when all are won
          stats [FOLDER] [--jobs N] [--seeds N] [--model-seeds N] [--plot FILE.png|.svg] [--records FILE...]
                               a table of the levels: the naive player's losses, the band, the player
                               model's losses at three skills and its best-10% figure, the bot's game
                               (default folder: levels), and which figure orders the levels most like
                               the curve; --plot draws the curve; --records adds the pass rates the play
                               records show beside the predictions, with their fit (and its plot)
          stats [FOLDER] --remix FROM-TO[/STEP] [--seeds N] [--jobs N]
                               measures the remixes past the shipped levels (every STEP-th); the bot plays them
          tune --manifest LIST [--only N] [--seeds N]
                               moves the levels of a list into their band on the curve beside it
          calibrate [FOLDER] [--seeds N] [--jobs N]
                               measures remix recipes of the shipped levels and writes the remix table
                               FOLDER/art/remix.txt the game remixes levels past the last one from
          calibrate [FOLDER] --records FILE... [--seeds N] [--model-seeds N] [--min-attempts N] [--out FILE]
                               fits the map from the tool's figures to the pass rates in play records and
                               writes the best fit (by its error on held-out levels) to FOLDER/art/pass-fit.txt
          records [FOLDER] --out FILE [--players N] [--jobs N]
                               stand-in play records: the player model at a spread of skills plays every
                               level headless and the game's recorder writes each attempt
        """;

    private static int Main(string[] args)
    {
        // The length test must come first, since it keeps args[0] from being read on an empty
        // array. Help is recognised only as the first word: `check --help` goes on to CheckCommand
        // with "--help" as its argument.
        if (args.Length == 0 || args[0] is "--help" or "-h" or "help")
        {
            Console.WriteLine(Usage);
            // A bare call prints the usage but still returns 2, so a script that forgot the
            // command sees a failure; help that was asked for returns 0.
            return args.Length == 0 ? 2 : 0;
        }
        // With one word this is an empty array, not an error: `stats` alone gives StatsCommand no
        // arguments.
        string[] rest = args[1..];
        // The match is exact and case-sensitive, so `Build` falls through to the default.
        switch (args[0])
        {
            case "build": return BuildCommand.Run(rest, Console.Out, Console.Error);
            case "check": return CheckCommand.Run(rest, Console.Out, Console.Error);
            case "verify": return VerifyCommand.Run(rest, Console.Out, Console.Error);
            case "stats": return StatsCommand.Run(rest, Console.Out, Console.Error);
            case "tune": return TuneCommand.Run(rest, Console.Out, Console.Error);
            case "calibrate": return CalibrateCommand.Run(rest, Console.Out, Console.Error);
            case "records": return RecordsCommand.Run(rest, Console.Out, Console.Error);
            default:
                // Goes to the error stream, unlike requested help, so redirected output stays free
                // of it.
                Console.Error.WriteLine($"unknown command '{args[0]}'");
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }
}
