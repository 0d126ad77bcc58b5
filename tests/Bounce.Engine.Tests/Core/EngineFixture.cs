/*
 * Gives engine tests a ready runtime with two empty scenes, a log capture and helper components.
 * The constructor sets these up before the test body and Dispose takes them down after it,
 * restoring the global console setting. A test can share one Journal among several Recorders to
 * check the order of lifecycle calls across objects.
 */
namespace Bounce.Engine.Tests.Core;

/// <summary>A fresh runtime per test, with a scene "Main" loaded and log lines captured.</summary>
public abstract class EngineFixture : IDisposable
{
    protected readonly Runtime rt;
    protected readonly LogCapture log;
    private readonly bool _oldConsole;

    protected EngineFixture()
    {
        _oldConsole = Log.ToConsole;
        Log.ToConsole = false;
        // Capturing starts before the runtime is created, so anything logged during its start is
        // kept too.
        log = Log.Capture();
        rt = new Runtime { RethrowExceptions = true };
        rt.DataDirectory = Path.Combine(Path.GetTempPath(), "bounce-tests", Guid.NewGuid().ToString("N"));
        rt.Scenes.Register("Main", 0, _ => { });
        rt.Scenes.Register("Other", 1, _ => { });
        rt.Scenes.LoadSceneImmediate("Main");
    }

    protected const float Frame = 1f / 60f;

    public virtual void Dispose()
    {
        // The runtime goes first, while the log still captures and its data directory still
        // exists.
        rt.Dispose();
        log.Dispose();
        Log.ToConsole = _oldConsole;
        // A file still in use leaves the folder behind rather than failing the test.
        try { if (Directory.Exists(rt.DataDirectory)) Directory.Delete(rt.DataDirectory, true); } catch (IOException) { }
    }
}

/// <summary>A shared event list (a plain List field would be copied by Instantiate).</summary>
public sealed class Journal : List<string> { }

/// <summary>Writes every lifecycle call as "name.Event" into a shared journal.</summary>
public class Recorder : Component
{
    public Journal? events;
    public string id = "";

    /// <summary>
    /// Calls that arrive before events is set are dropped, and id is read at the time of the call.
    /// </summary>
    private void Add(string e) => events?.Add(id + "." + e);

    protected internal override void Awake() => Add("Awake");
    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void Start() => Add("Start");
    protected internal override void FixedUpdate() => Add("FixedUpdate");
    protected internal override void Update() => Add("Update");
    protected internal override void LateUpdate() => Add("LateUpdate");
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void OnDestroy() => Add("OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Add("Pause" + paused);
}
