using Bounce.Engine;

namespace Bounce.App;

/// <summary>Drives the runtime's frames until the run is over.</summary>
internal interface IHost : IDisposable
{
    /// <summary>Prepares window, input and drawing; false when that failed.</summary>
    bool Open(Runtime rt);
    void Run(Runtime rt);
}
