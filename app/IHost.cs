using Bounce.Engine;

namespace Bounce.App;

/// <summary>Drives the runtime's frames until the run is over.</summary>
internal interface IHost : IDisposable
{
    /// <summary>Adds the host's drawing and sound systems to the runtime, before the bootstraps configure it.</summary>
    void Attach(Runtime rt);

    /// <summary>
    /// Opens window and sound; false when that failed. Touches no engine state, so the engine's
    /// start may run beside it on another thread.
    /// </summary>
    bool Open();

    /// <summary>True when <see cref="Open"/> waits on the system long enough to start the engine beside it.</summary>
    bool OpensSlowly { get; }

    void Run(Runtime rt);
}
