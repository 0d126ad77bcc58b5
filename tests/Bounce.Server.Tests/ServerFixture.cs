/*
 * Starts a server for a test class and removes it afterwards. xUnit awaits InitializeAsync before
 * the first test and DisposeAsync after the last; the GUID in the folder name keeps parallel runs
 * apart.
 */
namespace Bounce.Server.Tests;

/// <summary>The real server on a free loopback port, over a copy of the sample data that tests may change.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    public readonly List<string> log = new();
    public string data { get; } = Path.Combine(Path.GetTempPath(), "bounce-server-tests", Guid.NewGuid().ToString("N"));
    public RunningServer server { get; private set; } = null!;
    public HttpClient client { get; } = new() { Timeout = TimeSpan.FromSeconds(10) };

    public async Task InitializeAsync()
    {
        Copy(RunningServer.SampleData, data);
        // Readers of the log must lock the same list, since requests may be logged from other
        // threads.
        server = await RunningServer.StartOnLoopbackAsync(data, line => { lock (log) log.Add(line); });
    }

    public async Task DisposeAsync()
    {
        client.Dispose();
        await server.DisposeAsync();
        // Deleted only after the server has stopped; an IOException here must not fail the tests.
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }

    private static void Copy(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
