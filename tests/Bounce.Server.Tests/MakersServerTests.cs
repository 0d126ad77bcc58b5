/*
 * Sends HTTP requests to a running server and compares the answers with the files in its data
 * folder. One ServerFixture serves the whole class, so its folder and log carry over from test to
 * test; a test that writes data should use names the others don't ask for, as the one with
 * "newgame" does. Get is the usual way in, while set-up errors are checked by calling
 * MakersServer.Build directly.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Bounce.Server.Tests;

public class MakersServerTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture _f;

    public MakersServerTests(ServerFixture f) { _f = f; }

    private async Task<(HttpStatusCode status, string? type, byte[] body)> Get(string pathAndQuery)
    {
        // GetAsync doesn't throw on a 404, so error answers can be checked like any other. The
        // body is read before the response is disposed.
        using var response = await _f.client.GetAsync(_f.server.url + pathAndQuery);
        return (response.StatusCode, response.Content.Headers.ContentType?.ToString(), await response.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData("/ads/update.php?appid=bounce&platform=android&channel=desktop", "desktop.json")]
    [InlineData("/ads/update.php?appid=bounce&platform=android", "default.json")]
    [InlineData("/ads/update.php?appid=bounce&platform=android&channel=elsewhere", "default.json")]
    public async Task An_ads_request_answers_the_configuration_of_its_app_and_channel(string query, string file)
    {
        var (status, type, body) = await Get(query);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("application/json; charset=utf-8", type);
        // Compared byte for byte, so the server must pass the file on without reformatting it.
        Assert.Equal(File.ReadAllBytes(Path.Combine(_f.data, "ads", "bounce", file)), body);
        Assert.NotNull(JsonNode.Parse(body)!["adsDatas"]);
    }

    [Theory]
    [InlineData("/ads/update.php?appid=nobody&platform=android")]
    [InlineData("/ads/update.php?platform=android")]
    [InlineData("/ads/update.php?appid=..&platform=android")]
    [InlineData("/ads/update.php?appid=../ads/bounce&platform=android")]
    [InlineData("/spread/update.php?marketId=nowhere&spreadStep=1")]
    [InlineData("/spread/update.php?marketId=desktop&spreadStep=99")]
    [InlineData("/spread/update.php?marketId=desktop&spreadStep=-1")]
    [InlineData("/spread/update.php?marketId=desktop")]
    [InlineData("/spread/pictures/missing.png")]
    [InlineData("/spread/pictures/..%2F..%2Fads%2Fbounce%2Fdefault.json")]
    [InlineData("/no/such/page")]
    public async Task Unknown_apps_markets_files_and_escaping_names_answer_404(string query)
    {
        // The rows cover unknown names, missing parameters, steps out of range and names
        // containing "..". In the picture row, %2F keeps the slashes escaped, so the client
        // doesn't collapse the dots before sending.
        var (status, type, _) = await Get(query);
        Assert.Equal(HttpStatusCode.NotFound, status);
        Assert.StartsWith("text/plain", type);
    }

    [Fact]
    public async Task A_channel_that_only_escapes_to_another_file_gets_the_default()
    {
        // The channel decodes to ../bounce/desktop, which from the app's folder would lead to the
        // existing desktop.json. Getting default.json instead shows that the path was not
        // followed.
        var (status, _, body) = await Get("/ads/update.php?appid=bounce&platform=android&channel=..%2Fbounce%2Fdesktop");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(File.ReadAllBytes(Path.Combine(_f.data, "ads", "bounce", "default.json")), body);
    }

    [Fact]
    public async Task A_promotion_names_pictures_on_this_server_that_download_as_images()
    {
        var (status, type, body) = await Get("/spread/update.php?marketId=desktop&spreadStep=1");
        Assert.Equal((HttpStatusCode.OK, "application/json; charset=utf-8"), (status, type));
        var app = JsonNode.Parse(body)!;
        Assert.Equal(2, (int)app["step"]!);
        Assert.Equal("跳跳球", (string?)app["zhName"]);
        foreach (var member in new[] { "iconUrl", "converZhUrl", "converEnUrl" })
        {
            var url = (string)app[member]!;
            // The server runs on a free port chosen at start, so the expected prefix comes from
            // the fixture.
            Assert.StartsWith(_f.server.url + "/spread/pictures/", url);
            using var picture = await _f.client.GetAsync(url);
            Assert.Equal(HttpStatusCode.OK, picture.StatusCode);
            Assert.Equal("image/png", picture.Content.Headers.ContentType?.ToString());
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, (await picture.Content.ReadAsByteArrayAsync())[..4]);
        }
    }

    [Fact]
    public async Task The_data_is_read_per_request_and_each_request_is_logged_in_one_line()
    {
        var file = Path.Combine(_f.data, "ads", "newgame", "default.json");
        // This request must come before the file is written: the 404 followed by a 200 from the
        // same server shows that the folder is looked up again on each request.
        Assert.Equal(HttpStatusCode.NotFound, (await Get("/ads/update.php?appid=newgame&platform=android")).status);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "{\"version\":7,\"adsDatas\":[]}");
        var (status, _, body) = await Get("/ads/update.php?appid=newgame&platform=android");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(7, (int)JsonNode.Parse(body)!["version"]!);
        // Takes the same lock as the fixture's log callback, which may add lines from server
        // threads while this list is searched.
        lock (_f.log)
        {
            Assert.Contains(_f.log, l => l.EndsWith(" ms") && l.Contains("GET /ads/update.php?appid=newgame&platform=android 404 "));
            Assert.Contains(_f.log, l => l.Contains("GET /ads/update.php?appid=newgame&platform=android 200 "));
        }
    }

    [Fact]
    public void A_missing_data_folder_is_a_one_line_setup_error()
    {
        // Two cases fail alike: a folder that doesn't exist, which the message must name, and
        // --data with no value after it.
        var e = Assert.Throws<ServerSetupException>(() => MakersServer.Build(new[] { "--data", "/no/such/folder" }, _ => { }));
        Assert.Contains("/no/such/folder", e.Message);
        Assert.Throws<ServerSetupException>(() => MakersServer.Build(new[] { "--data" }, _ => { }));
    }
}
