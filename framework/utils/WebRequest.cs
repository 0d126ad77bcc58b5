using System.Collections;
using System.Net;
using Bounce.Engine;

namespace Tarnix.Utils;

/// <summary>
/// Asynchronous GET and form POST. The callback runs once, on the main thread, from a later frame
/// than the call: with the reply (whatever its status), or with null when the request failed at the
/// network level, timed out or sent more than <see cref="maxResponseBytes"/>.
/// </summary>
public sealed class WebRequest : Component
{
    /// <summary>Seconds a request may take in all; set from the settings.</summary>
    public float timeoutSeconds = 10f;
    /// <summary>Largest body accepted; a bigger reply counts as failed. Set from the settings.</summary>
    public long maxResponseBytes = 1024 * 1024;

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AutomaticDecompression = DecompressionMethods.All,
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    protected override void Awake()
    {
        // The client and its handler are built on first use, which costs the first request tens of
        // milliseconds: build them now, off the frame thread.
        _ = Task.Run(static () =>
        {
            _ = Client.DefaultRequestHeaders;
            new HttpRequestMessage(HttpMethod.Get, "http://localhost/").Dispose();
        });
    }

    public void HttpGet(string url, string? data, Action<DownloadResult?> callback)
    {
        var address = string.IsNullOrEmpty(data) ? url : url + "?" + data;
        Begin(address, HttpMethod.Get, null, callback);
    }

    public void HttpPost(string url, Dictionary<string, string> data, Action<DownloadResult?> callback)
    {
        var form = new List<KeyValuePair<string, string>>(data.Count);
        foreach (var pair in data) form.Add(pair);
        Begin(url, HttpMethod.Post, new FormUrlEncodedContent(form), callback);
    }

    private void Begin(string address, HttpMethod method, HttpContent? content, Action<DownloadResult?> callback)
    {
        Task<Outcome> task;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            content?.Dispose();
            task = Task.FromResult(new Outcome(null, "not an http(s) address"));
        }
        else
        {
            var request = new HttpRequestMessage(method, uri) { Content = content };
            var timeout = TimeSpan.FromSeconds(Math.Max(0.01f, timeoutSeconds));
            long limit = maxResponseBytes;
            // The client's first send builds its connection machinery synchronously: not on the frame.
            task = Task.Run(() => Send(request, timeout, limit));
        }
        StartCoroutine(Deliver(address, task, callback));
    }

    private static IEnumerator Deliver(string address, Task<Outcome> task, Action<DownloadResult?> callback)
    {
        yield return null; // the caller never sees its callback inside the call
        while (!task.IsCompleted) yield return null;
        var outcome = task.Result;
        if (outcome.error != null) Log.Info($"Web request to {address} failed: {outcome.error}");
        try { callback(outcome.result); }
        catch (Exception e) { Log.Exception(e, "WebRequest callback"); }
    }

    internal readonly record struct Outcome(DownloadResult? result, string? error);

    internal static async Task<Outcome> Send(HttpRequestMessage request, TimeSpan timeout, long maxBytes)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using (request)
            using (var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false))
            {
                var body = await ReadLimited(response, maxBytes, cts.Token).ConfigureAwait(false);
                if (body == null) return new Outcome(null, $"the reply is larger than {maxBytes} bytes");
                return new Outcome(new DownloadResult(request.RequestUri!.ToString(), (int)response.StatusCode, body), null);
            }
        }
        catch (OperationCanceledException) { return new Outcome(null, $"no reply within {timeout.TotalSeconds:0.##} s"); }
        catch (HttpRequestException e) { return new Outcome(null, e.Message); }
        catch (Exception e) { return new Outcome(null, $"{e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>The whole body, or null when it is larger than <paramref name="maxBytes"/>.</summary>
    internal static async Task<byte[]?> ReadLimited(HttpResponseMessage response, long maxBytes, CancellationToken token)
    {
        if (response.Content.Headers.ContentLength is long declared && declared > maxBytes) return null;
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) break;
            if (buffer.Length + n > maxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    internal static HttpClient SharedClient => Client;
}
