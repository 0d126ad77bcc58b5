/*
 * Checks the callback-based WebRequest component and the blocking TarnixUtils.HttpPost against a
 * shared LoopbackServer. The component tests create a TarnixFixture first, start a request, then
 * tick frames by hand, since callbacks arrive only during ticks. Calls collects what the callbacks
 * receive and Pump drives the frames. A null result stands for a request that got no usable reply,
 * while an HTTP error status still yields a result object.
 */
using System.Diagnostics;
using Bounce.Engine;
using Tarnix.Utils;

namespace Tarnix.Tests.Utils;

public class WebRequestTests : IClassFixture<LoopbackServer>
{
    private readonly LoopbackServer _server;

    public WebRequestTests(LoopbackServer server) { _server = server; }

    /// <summary>Runs frames until every callback came or the time is up; counts the calls.</summary>
    private sealed class Calls
    {
        /// <summary>
        /// Holds one entry per callback, null included, so a missing call and a duplicate both make
        /// Assert.Single fail.
        /// </summary>
        public readonly List<DownloadResult?> results = new();
        public Action<DownloadResult?> Callback => r => results.Add(r);
    }

    /// <summary>
    /// Ticks until the expected number of callbacks has arrived or the seconds run out. Running out
    /// of time raises no error here; the caller's assertion on the results has to catch it.
    /// </summary>
    private static void Pump(TarnixFixture f, Calls calls, int expected, double seconds = 5)
    {
        var clock = Stopwatch.StartNew();
        while (calls.results.Count < expected && clock.Elapsed.TotalSeconds < seconds)
        {
            f.rt.Tick(1f / 60f);
            // Gives the network real time to progress, as a tick advances only the simulated frame
            // time.
            Thread.Sleep(2);
        }
        for (int i = 0; i < 5; i++) f.rt.Tick(1f / 60f); // a second call would show now
    }

    private static WebRequest Create() => new GameObject("Web").AddComponent<WebRequest>();

    /// <summary>
    /// Null and empty data must both leave the address without a query, which the server echoes as
    /// an empty string.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("a=1", "?a=1")]
    [InlineData("appid=x&platform=android", "?appid=x&platform=android")]
    public void HttpGet_appends_the_query_only_when_there_is_one(string? data, string seen)
    {
        using var f = new TarnixFixture();
        var calls = new Calls();
        Create().HttpGet(_server.Url + "/echo", data, calls.Callback);
        Pump(f, calls, 1);
        var result = Assert.Single(calls.results);
        Assert.Equal((200, seen), (result!.responseCode, result.text));
    }

    [Fact]
    public void HttpPost_sends_every_pair_as_a_form_field_in_order()
    {
        using var f = new TarnixFixture();
        var calls = new Calls();
        // Key b comes before a to show that insertion order is kept rather than sorted. In the
        // value "1 &x" the space becomes + and the ampersand %26, giving a=1+%26x.
        Create().HttpPost(_server.Url + "/echo", new Dictionary<string, string> { ["b"] = "2", ["a"] = "1 &x" }, calls.Callback);
        Pump(f, calls, 1);
        var text = Assert.Single(calls.results)!.text;
        Assert.StartsWith("application/x-www-form-urlencoded", text);
        Assert.EndsWith("|b=2&a=1+%26x", text);
    }

    [Fact]
    public void An_error_status_is_an_ordinary_result()
    {
        using var f = new TarnixFixture();
        var calls = new Calls();
        Create().HttpGet(_server.Url + "/status/404", "", calls.Callback);
        Pump(f, calls, 1);
        var r = Assert.Single(calls.results)!;
        Assert.Equal((404, "error page", true), (r.responseCode, r.text, r.isHttpError));
        Assert.Equal("error page"u8.ToArray(), r.data);
    }

    /// <summary>
    /// Each name is both the test's label and the key of the switch below; a new name without its
    /// own arm would silently run the /big-stream case.
    /// </summary>
    public static TheoryData<string> Failures => new()
    {
        "closed port",
        "not an address",
        "not http",
        "stalled",
        "too big",
        "too big, no length",
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Network_failures_time_outs_and_huge_replies_give_no_result_quickly(string what)
    {
        using var f = new TarnixFixture();
        var web = Create();
        // Both limits sit well below what the server does: 0.5 s against a 20 s stall, and 32 KiB
        // against 64 KiB replies.
        web.timeoutSeconds = 0.5f;
        web.maxResponseBytes = 32 * 1024;
        var url = what switch
        {
            "closed port" => LoopbackServer.ClosedAddress() + "/ads/update.php",
            "not an address" => "no such address",
            "not http" => "file:///etc/passwd",
            "stalled" => _server.Url + "/slow",
            "too big" => _server.Url + "/big",
            _ => _server.Url + "/big-stream",
        };
        var calls = new Calls();
        var clock = Stopwatch.StartNew();
        web.HttpGet(url, "", calls.Callback);
        Pump(f, calls, 1);
        Assert.Null(Assert.Single(calls.results));
        // Three seconds leaves slack above the 0.5 s limit yet stays under Pump's 5 s, so a slow
        // failure is told apart from a missing one.
        Assert.True(clock.Elapsed.TotalSeconds < 3, $"{what} took {clock.Elapsed.TotalSeconds:0.0} s");
    }

    [Fact]
    public void The_callback_never_runs_inside_the_call_and_runs_once_on_the_main_thread()
    {
        using var f = new TarnixFixture();
        var web = Create();
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        void Note(DownloadResult? _) => threads.Add(Environment.CurrentManagedThreadId);
        web.HttpGet("not an address", "", Note);   // fails at once, still answers later
        web.HttpGet(_server.Url + "/echo", "q=1", Note);
        // No tick has run yet, so even the address that fails at once must not have called back.
        Assert.Empty(threads);
        var clock = Stopwatch.StartNew();
        while (threads.Count < 2 && clock.Elapsed.TotalSeconds < 5) { f.rt.Tick(1f / 60f); Thread.Sleep(2); }
        for (int i = 0; i < 10; i++) f.rt.Tick(1f / 60f);
        // Comparing the whole list checks the thread and the count together: a third call or
        // another thread id would fail.
        Assert.Equal(new[] { mainThread, mainThread }, threads);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_does_not_stop_the_frame()
    {
        using var f = new TarnixFixture();
        using var cap = Log.Capture();
        var calls = new Calls();
        // The throwing request is started first, and Pump then waits only for the second one. An
        // exception escaping Tick would end the test inside Pump.
        Create().HttpGet("not an address", "", _ => throw new InvalidOperationException("boom"));
        Create().HttpGet("not an address", "", calls.Callback);
        Pump(f, calls, 1);
        Assert.Single(calls.results);
        Assert.Contains(cap.Errors, e => e.Contains("boom"));
    }

    /// <summary>
    /// Needs no fixture or ticks, because the result is the return value. The body goes out as
    /// given: %20 arrives still encoded.
    /// </summary>
    [Fact]
    public void The_blocking_post_returns_the_body_or_null_with_an_error()
    {
        using var cap = Log.Capture();
        var body = TarnixUtils.HttpPost(_server.Url + "/echo", "a=1&b=%20");
        Assert.Equal("application/x-www-form-urlencoded|Mozilla/4.0 (compatible; MSIE 7.0; Windows NT 5.2; .NET CLR 1.1.4322; .NET CLR 2.0.50727)|*/*|a=1&b=%20", body);
        Assert.Empty(cap.Errors);

        Assert.Null(TarnixUtils.HttpPost(_server.Url + "/status/500", "x"));
        Assert.Null(TarnixUtils.HttpPost(LoopbackServer.ClosedAddress(), "x"));
        Assert.Null(TarnixUtils.HttpPost("no such address", "x"));
        // One error for each of the three failed calls. Status 500 counts as a failure here,
        // unlike the 404 that HttpGet hands over as a result.
        Assert.Equal(3, cap.Errors.Count());
    }
}
