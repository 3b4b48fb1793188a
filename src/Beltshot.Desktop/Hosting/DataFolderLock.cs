using System.Globalization;
using System.Text;

namespace Beltshot.Desktop.Hosting;

/// <summary>
/// Holds the data folder for one copy of the game: two copies saving into one folder would write over each
/// other's progress. The lock is an open, exclusive handle on "beltshot.lock" in the folder (an advisory lock
/// the system drops when the process ends, however it ends), so a folder left behind by a crash is free again.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "beltshot.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    public enum Outcome
    {
        Held,
        HeldElsewhere,
        NotPossible,
    }

    /// <summary>
    /// Takes the lock: <see cref="Outcome.Held"/> with the lock, <see cref="Outcome.HeldElsewhere"/> when another copy
    /// holds it, or <see cref="Outcome.NotPossible"/> (with the cause) when the lock file cannot be made at all,
    /// as in a read-only folder.
    /// </summary>
    public static Outcome TryAcquire(string dataDirectory, out DataFolderLock? folderLock, out string problem)
    {
        folderLock = null;
        problem = "";
        string path = Path.Combine(dataDirectory, FileName);
        try
        {
            // Unbuffered: a note that cannot be written (a full disk) must not wait in a buffer to fail again at Dispose.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            try
            {
                // Who holds it, for a person who finds the file.
                byte[] pid = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
                stream.SetLength(0);
                stream.Write(pid);
            }
            catch (Exception e) when (e is IOException or ArgumentOutOfRangeException)
            {
                // The lock is what matters; the note inside it is a courtesy. (A file size limit refuses it with
                // ArgumentOutOfRangeException, a full disk with IOException.)
            }
            folderLock = new DataFolderLock(stream);
            return Outcome.Held;
        }
        catch (IOException e) when (IsHeldByAnother(e))
        {
            return Outcome.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return Outcome.NotPossible;
        }
    }

    // EWOULDBLOCK from the lock on Linux; a sharing or lock violation on Windows.
    private static bool IsHeldByAnother(IOException e) =>
        e is not FileNotFoundException and not DirectoryNotFoundException
        && e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose() => stream.Dispose();
}
