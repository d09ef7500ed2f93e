using System.Runtime.InteropServices;
using NozzleRush.Engine;

namespace NozzleRush.Desktop;

/// <summary>SIGTERM, SIGINT and SIGHUP end the game as a normal quit does: the frame finishes, the store is saved, the summary printed.</summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = [];

    public QuitSignals(Runtime runtime)
    {
        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP])
        {
            registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                runtime.RequestQuit();
            }));
        }
    }

    public void Dispose()
    {
        foreach (var r in registrations)
            r.Dispose();
    }
}
