using System.Text;

namespace Tarnix.Utils;

/// <summary>A finished web reply: status, body bytes and the body as UTF-8 text.</summary>
public sealed class DownloadResult
{
    private string? _text;

    public DownloadResult(string url, int responseCode, byte[] data)
    {
        this.url = url;
        this.responseCode = responseCode;
        this.data = data;
    }

    public string url { get; }
    /// <summary>The HTTP status; error statuses arrive as ordinary results.</summary>
    public int responseCode { get; }
    public byte[] data { get; }
    public string text => _text ??= Encoding.UTF8.GetString(data);
    public bool isHttpError => responseCode >= 400;
}
