using System.Runtime.InteropServices;

namespace Beltshot.Desktop.Hosting;

/// <summary>
/// While listening, SIGTERM and SIGINT ask the window to close (the frame loop ends and the game is settled and saved
/// as when the player closes it) instead of ending the process where it stands.
/// </summary>
public sealed class CloseOnSignal : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = [];
    private volatile bool requested;

    private CloseOnSignal()
    {
    }

    /// <summary>A signal asked the window to close.</summary>
    public bool Requested => requested;

    public static CloseOnSignal Listen()
    {
        var listener = new CloseOnSignal();
        foreach (PosixSignal signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
            listener.registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                listener.requested = true;
            }));
        return listener;
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in registrations) registration.Dispose();
        registrations.Clear();
    }
}
