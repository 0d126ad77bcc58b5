/*
 * Gives a test a Runtime over a random temporary directory, with an empty scene already loaded so
 * that objects can be created at once.
 */
using Bounce.Engine;
using Tarnix.Utils;

namespace Tarnix.Tests;

/// <summary>A fresh runtime with its own data directory and a fixed device identifier.</summary>
public sealed class TarnixFixture : IDisposable
{
    public const string DeviceId = "test-device-0001";

    public Runtime rt { get; }
    public string DataDirectory { get; }

    /// <summary>
    /// With rethrow on, the default, the runtime is told to rethrow exceptions, so that an error in
    /// a component can fail the test.
    /// </summary>
    public TarnixFixture(bool rethrow = true)
    {
        Log.ToConsole = false;
        DataDirectory = Path.Combine(Path.GetTempPath(), "tarnix-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        rt = new Runtime { RethrowExceptions = rethrow, DataDirectory = DataDirectory };
        DeviceIdentity.SetOverride(DeviceId);
        rt.Scenes.Register("Test", 99, static _ => { });
        rt.Scenes.LoadSceneImmediate("Test");
    }

    public string SavePath => Path.Combine(DataDirectory, "tarnix.sav");

    public void Dispose()
    {
        // The runtime writes its preferences on shutdown, so it must end before the directory
        // goes.
        rt.Dispose();
        try { Directory.Delete(DataDirectory, recursive: true); } catch (IOException) { }
    }
}
