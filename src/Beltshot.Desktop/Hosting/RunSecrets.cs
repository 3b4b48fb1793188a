namespace Beltshot.Desktop.Hosting;

/// <summary>
/// The secret values of this run (the payment keys of the data folder's settings, and those of a stand-in pay
/// server once it runs), which neither the log file nor a crash report may hold. Values are added as they become
/// known; <see cref="Redact"/> takes them out of a text, with the rest of what a report hides
/// (<see cref="CrashReports.Redact"/>).
/// </summary>
public sealed class RunSecrets
{
    private readonly object gate = new();
    private string[] values = [];

    public RunSecrets(IEnumerable<string?> values) => Add(values);

    public IReadOnlyList<string> Values
    {
        get
        {
            lock (gate) return values;
        }
    }

    public void Add(IEnumerable<string?> more)
    {
        lock (gate) values = values.Concat(more.OfType<string>()).Distinct(StringComparer.Ordinal).ToArray();
    }

    public string Redact(string text) => CrashReports.Redact(text, Values);
}
