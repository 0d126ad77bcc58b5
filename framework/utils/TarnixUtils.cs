/*
 * HttpPost runs a whole request on the calling thread, borrowing WebRequest's shared client and
 * its size-capped body reader, so the caller stands still until the exchange ends. Failures inside
 * it, from a malformed address to an oversized reply, surface as exceptions that the single catch
 * logs and turns into null.
 */
using System.Net;
using System.Text;
using Bounce.Engine;
using Tarnix.Bridge;
using Tarnix.Utils;

/// <summary>Blocking form post and the host application's activity.</summary>
public static class TarnixUtils
{
    private const int PostTimeoutMilliseconds = 5000;
    private const long PostMaxResponseBytes = 4 * 1024 * 1024;
    private const string PostUserAgent = "Mozilla/4.0 (compatible; MSIE 7.0; Windows NT 5.2; .NET CLR 1.1.4322; .NET CLR 2.0.50727)";

    /// <summary>POSTs the already form-encoded <paramref name="data"/> and waits for the body; null on any failure.</summary>
    public static string? HttpPost(string url, string data)
    {
        try
        {
            var uri = new Uri(url, UriKind.Absolute);
            using var request = new HttpRequestMessage(HttpMethod.Post, uri);
            if (url.StartsWith("https", StringComparison.OrdinalIgnoreCase))
            {
                request.Version = HttpVersion.Version10;
                request.VersionPolicy = HttpVersionPolicy.RequestVersionOrLower;
            }
            request.Headers.TryAddWithoutValidation("User-Agent", PostUserAgent);
            request.Headers.TryAddWithoutValidation("Accept", "*/*");
            // ASCII encoding turns any other character into a question mark, so such characters
            // must already be percent-encoded; null data posts an empty body.
            var body = new ByteArrayContent(Encoding.ASCII.GetBytes(data ?? ""));
            body.Headers.TryAddWithoutValidation("Content-Type", "application/x-www-form-urlencoded");
            request.Content = body;

            // One deadline covers both the send and the body read; the shared client itself has an
            // infinite timeout.
            using var cts = new CancellationTokenSource(PostTimeoutMilliseconds);
            // Returning at the headers leaves the body unbuffered, so ReadLimited can stop it at
            // the cap.
            using var response = Tarnix.Utils.WebRequest.SharedClient.Send(request, HttpCompletionOption.ResponseHeadersRead, cts.Token);
            // Error statuses throw here and end as null, whereas WebRequest's own GET and POST
            // deliver them as results.
            response.EnsureSuccessStatusCode();
            var bytes = Tarnix.Utils.WebRequest.ReadLimited(response, PostMaxResponseBytes, cts.Token).GetAwaiter().GetResult()
                ?? throw new InvalidDataException($"the reply is larger than {PostMaxResponseBytes} bytes");
            return Encoding.UTF8.GetString(bytes);
        }
        catch (Exception e)
        {
            Log.Error($"Web post to {url} failed: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>The host application's activity; null when the game runs without a host.</summary>
    public static IHostActivity? GetAndroidJavaObject() => HostBridge.activity;
}
