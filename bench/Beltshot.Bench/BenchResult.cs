namespace Beltshot.Bench;

/// <summary>
/// One line of the table: what was measured, the figure, what it is compared with (if anything) and the ratio,
/// and the target with whether the figure meets it (Met is null when there is no target).
/// </summary>
internal sealed record BenchResult(
    string Section,
    string Case,
    string Figure,
    string ComparedWith = "",
    string Ratio = "",
    string Target = "",
    bool? Met = null);
