namespace Beltshot.Engine.Tests.Storage;

/// <summary>
/// What can stand at the path of a file in the data folder that no reader may read whole: a FIFO (opening it waits
/// for a writer for ever), a link to /dev/zero (it never ends) and a file far past the reader's limit that would
/// otherwise read well. Linked into the tests of each reader of the data folder; Linux only.
/// </summary>
internal static class StrayFiles
{
    public static TheoryData<string> Kinds() => ["fifo", "device", "too large"];

    /// <param name="wellFormed">the text a good file of this kind holds, padded with blanks past <paramref name="limit"/></param>
    public static void Make(string kind, string path, int limit, string wellFormed)
    {
        switch (kind)
        {
            case "fifo":
                using (var process = System.Diagnostics.Process.Start("mkfifo", [path]))
                {
                    process.WaitForExit();
                    Assert.Equal(0, process.ExitCode);
                }
                break;
            case "device":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                File.WriteAllText(path, wellFormed + new string(' ', limit));
                break;
        }
    }

    /// <summary>Reads with <paramref name="read"/> on another thread, failing if it has not finished in 30 s (a FIFO opened).</summary>
    public static async Task<T> ReadWithin<T>(Func<T> read) => await Task.Run(read).WaitAsync(TimeSpan.FromSeconds(30));
}
