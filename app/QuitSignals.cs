using System.Runtime.InteropServices;
using Bounce.Engine;

namespace Bounce.App;

/// <summary>
/// Ctrl+C, SIGTERM and SIGHUP all ask the runtime to quit, so the loop ends and the one shut-down
/// path writes every save. A second signal gets the system's default (the process ends at once):
/// the way out when a stop hangs. Writes are atomic, so even that loses no file.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private static readonly PosixSignal[] Stops = { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP };
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    public QuitSignals(Runtime rt)
    {
        foreach (var signal in Stops)
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
                {
                    if (Interlocked.Increment(ref _received) > 1) return;
                    ctx.Cancel = true;
                    using (Log.Into(rt.LogBook)) Log.Info($"{ctx.Signal} received: quitting");
                    rt.RequestQuit();
                }));
            }
            catch (PlatformNotSupportedException) { } // SIGHUP has no meaning on some systems
        }
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
