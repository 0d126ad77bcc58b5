/*
 * Runs the server for the promotion tests on loopback, over a private temporary copy of the sample
 * data. InitializeAsync copies the files, adds the hostile pictures and promotions, and starts the
 * server last, so the url exists from then until StopAsync. Request lines arrive through a
 * callback and are guarded by a lock on the list. DisposeAsync stops the server before it deletes
 * the folder.
 */
using Bounce.Server;

namespace Tarnix.Tests.Spread;

/// <summary>
/// The makers' server on loopback over a copy of its sample data, with a few hostile additions:
/// a market whose reply is not a promotion, and picture files that are not pictures or too big.
/// </summary>
public sealed class SpreadServer : IAsyncLifetime
{
    /// <summary>
    /// Filled by the server's callback, which may run on another thread, hence the lock there and
    /// in Requested. A line looks like "GET /path?query 200".
    /// </summary>
    public readonly List<string> requests = new();
    /// <summary>
    /// The random part gives each instance its own folder, so test runs side by side do not share
    /// files.
    /// </summary>
    public readonly string data = Path.Combine(Path.GetTempPath(), "tarnix-tests", "spread-server-" + Guid.NewGuid().ToString("N"));
    private RunningServer? _server;

    /// <summary>Promotions whose three pictures all come from one address, each served as market "pictures-NAME".</summary>
    public static readonly (string name, string path)[] PictureCases =
    {
        ("save-file", "/spread/pictures/tarnix.sav"),
        ("climbing", "/spread/pictures/..%2F..%2Ftarnix.sav"),
        ("missing", "/spread/pictures/missing.png"),
        ("not-a-picture", "/spread/pictures/fake.png"),
        ("too-big", "/spread/pictures/big.png"),
        ("picture-bomb", "/spread/pictures/bomb.png"),
        ("json-page", "/ads/update.php?appid=bounce&platform=android&channel=desktop"),
        ("good", "/spread/pictures/hopball-icon.png"),
    };

    /// <summary>
    /// Throws before InitializeAsync has finished and after StopAsync, when there is no server.
    /// </summary>
    public string url => _server!.url;

    /// <summary>A PNG whose header says 16384x16384 pixels (the rest is the small picture's).</summary>
    public static byte[] PictureBomb(byte[] png)
    {
        // Works on a copy, so the caller's bytes stay as they were; the array needs at least 24
        // bytes for the two sizes at offsets 16 and 20.
        var bomb = (byte[])png.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bomb.AsSpan(16), 16384);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bomb.AsSpan(20), 16384);
        return bomb;
    }

    public async Task InitializeAsync()
    {
        foreach (var file in Directory.GetFiles(RunningServer.SampleData, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(data, Path.GetRelativePath(RunningServer.SampleData, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Copy refuses to overwrite, which is fine in a folder that is new for this instance.
            File.Copy(file, target);
        }
        var pictures = Path.Combine(data, "spread", "pictures");
        File.WriteAllText(Path.Combine(pictures, "fake.png"), "<html>not a picture</html>");
        // One byte over the limit and beginning like a PNG, so its size is reason enough to refuse
        // it.
        var big = new byte[Tarnix.Spread.SpreadPictures.MaxBytes + 1];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(big, 0);
        File.WriteAllBytes(Path.Combine(pictures, "big.png"), big);
        // A small file whose header claims 16384x16384 pixels: a gigabyte once decoded.
        File.WriteAllBytes(Path.Combine(pictures, "bomb.png"), PictureBomb(File.ReadAllBytes(Path.Combine(pictures, "hopball-icon.png"))));
        // Each reply is stored as 1.json of its own market, because a tap on the built-in
        // promotion asks for step 1.
        foreach (var (market, reply) in new[] { ("garbage", "this is not json"), ("list", "[1, 2, 3]"), ("null", "null") })
        {
            Directory.CreateDirectory(Path.Combine(data, "spread", market));
            File.WriteAllText(Path.Combine(data, "spread", market, "1.json"), reply);
        }
        foreach (var (name, path) in PictureCases)
        {
            // With two dollar signs {server} stays as written in the file and is replaced by the
            // address when served, whereas the name and path are filled in here.
            var promotion = $$"""
                { "zhName": "坏", "enName": "Bad {{name}}", "appId": "x", "iconUrl": "{server}{{path}}", "converZhUrl": "{server}{{path}}",
                  "converEnUrl": "{server}{{path}}", "marketUrl": "", "marketWebUrl": "https://example.com/bad", "step": 0 }
                """;
            Directory.CreateDirectory(Path.Combine(data, "spread", "pictures-" + name));
            File.WriteAllText(Path.Combine(data, "spread", "pictures-" + name, "1.json"), promotion);
        }
        _server = await RunningServer.StartOnLoopbackAsync(data, line => { lock (requests) requests.Add(line); });
    }

    /// <summary>
    /// Rebuilds the text a client receives for a step, with the same replacement of {server}, so a
    /// test can compare it with the cached reply.
    /// </summary>
    public string Served(string market, int step) =>
        File.ReadAllText(Path.Combine(data, "spread", market, step + ".json")).Replace("{server}", url, StringComparison.Ordinal);

    public bool Requested(string fragment) { lock (requests) return requests.Any(r => r.Contains(fragment, StringComparison.Ordinal)); }

    public async Task StopAsync()
    {
        if (_server != null) await _server.DisposeAsync();
        // Cleared so that a second call, such as the one from DisposeAsync after a test stopped
        // the server, does nothing.
        _server = null;
    }

    public async Task DisposeAsync()
    {
        await StopAsync();
        // A file still in use may block the deletion; a leftover temporary folder should not fail
        // the tests.
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }
}
