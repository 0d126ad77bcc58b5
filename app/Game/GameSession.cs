using Bounce.Engine;
using Bounce.Game;

namespace Bounce.App.Game;

/// <summary>
/// What lives for the whole process around the reloaded game scenes: the course dump, the
/// autopilot and the run report.
/// </summary>
internal sealed class GameSession : IEngineSystem
{
    private readonly string? _reportPath;
    private CourseDump? _dump;

    public GameSession(Runtime rt, bool bot, string? reportPath, string? dumpCoursePath)
    {
        _reportPath = reportPath;
        if (dumpCoursePath != null)
        {
            _dump = CourseDump.Open(dumpCoursePath);
            SpawnController.courseDump = _dump;
        }
    }

    public void OnShutdown()
    {
        if (_dump != null)
        {
            if (SpawnController.courseDump == _dump) SpawnController.courseDump = null;
            _dump.Dispose();
            _dump = null;
        }
    }
}
