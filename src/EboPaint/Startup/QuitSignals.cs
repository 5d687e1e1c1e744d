/*
 * Registers one handler per quit signal, each asking the backend to close, and keeps the
 * registrations so that Dispose can remove them again.
 */
using System.Runtime.InteropServices;
using EboPaint.Engine.Hosting;

namespace EboPaint.Startup;

/// <summary>Turns the system's requests to quit (SIGTERM, SIGINT, SIGHUP) into a close of the app's window.</summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();

    private QuitSignals(IBackend backend)
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    // Cancelling the default handling keeps the process alive, so the frame loop
                    // can notice the close request and finish in its normal order.
                    context.Cancel = true;
                    backend.RequestClose();
                }));
            }
            catch (PlatformNotSupportedException)
            {
            }
        }
    }

    public static QuitSignals CloseOn(IBackend backend) => new(backend);

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
        registrations.Clear();
    }
}
