using Beltshot.Engine.Logging;
using Beltshot.Engine.Scenes;

namespace Beltshot.Game.Commerce.Payments;

/// <summary>
/// The colour markup of the payment layer's log lines, and its logging helpers: they write to the given log, or to
/// the log of the scene whose frame is running (nothing outside a frame).
/// </summary>
public static class DebugLog
{
    public const string HttpRequest = "<color=#00C4FDFF>";
    public const string HttpResponse = "<color=#8D6DFFFF>";
    public const string HttpWarning = "<color=yellow>";
    public const string HttpError = "<color=orange>";
    public const string Deposit = "<color=purple>";
    public const string DepositWarning = "<color=yellow>";
    public const string DepositError = "<color=orange>";
    public const string End = "</color>";

    /// <summary>The notification every failure of a charge raises (it reaches the log only).</summary>
    public const string FailedNotice = "<color=#00FFDFFF>Failed</color>";

    public static void Log(string text, Logger? log = null) => Write(LogLevel.Info, text, log);

    public static void LogWarning(string text, Logger? log = null) => Write(LogLevel.Warning, text, log);

    public static void LogError(string text, Logger? log = null) => Write(LogLevel.Error, text, log);

    public static void Red(string text, Logger? log = null) => Colored("red", text, log);

    public static void Yellow(string text, Logger? log = null) => Colored("yellow", text, log);

    public static void Green(string text, Logger? log = null) => Colored("green", text, log);

    public static void Blue(string text, Logger? log = null) => Colored("blue", text, log);

    public static void Orange(string text, Logger? log = null) => Colored("orange", text, log);

    public static void Purple(string text, Logger? log = null) => Colored("purple", text, log);

    public static void Black(string text, Logger? log = null) => Colored("black", text, log);

    public static void Grey(string text, Logger? log = null) => Colored("grey", text, log);

    private static void Colored(string colour, string text, Logger? log) => Write(LogLevel.Info, "<color=" + colour + ">" + text + End, log);

    private static void Write(LogLevel level, string text, Logger? log) => (log ?? Scene.Current?.Log)?.Write(level, text);
}
