/*
 * Prints a message after its severity, as in "error: there is no cells array".
 */
namespace Beltshot.LevelTool.Checking;

public sealed record Finding(Severity Severity, string Message)
{
    public override string ToString() => $"{(Severity == Severity.Error ? "error" : "warning")}: {Message}";
}
