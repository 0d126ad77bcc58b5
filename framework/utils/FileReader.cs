/*
 * Queues file reads in a list held by the current runtime and works through it with a coroutine.
 * ReadText and ReadBytes only append; Update picks an entry and starts Read, which loads the file,
 * hands the body to the response and then removes the entry. The requesting flag holds Update back
 * until Read has finished.
 */
using System.Collections;
using Bounce.Engine;

namespace Tarnix.Utils;

/// <summary>Reads queued local files one at a time, one start per frame.</summary>
public sealed class FileReader : Singleton<FileReader>
{
    /// <summary>The current runtime's requests waiting to be read.</summary>
    public static List<FileReadRequest?> requests => Runtime.Current.Values<Waiting>();

    private sealed class Waiting : List<FileReadRequest?> { }

    public bool isReady;
    /// <summary>
    /// Index where the next scan starts; at or past the end of the list it wraps to 0.
    /// </summary>
    public int nextItem;
    public bool requesting;

    private static readonly WaitForEndOfFrame EndOfFrame = new();

    /// <summary>
    /// A duplicate returns early, so isReady stays false on it.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        if (isDuplicate) return;
        isReady = true;
    }

    public bool IsReady() => isReady;

    public void ReadText(string parentPath, string fileName, IFileReadResponse response) =>
        requests.Add(new FileReadRequest { parentPath = parentPath, fileName = fileName, response = response, type = FileReadType.Text });

    public void ReadBytes(string parentPath, string fileName, IFileReadResponse response) =>
        requests.Add(new FileReadRequest { parentPath = parentPath, fileName = fileName, response = response, type = FileReadType.Bytes });

    /// <summary>
    /// Null entries are stepped over and stay in the list. Removal shifts later entries down while
    /// nextItem stays put, so with A, B, C queued the reads run A, C, B.
    /// </summary>
    protected override void Update()
    {
        if (requests.Count == 0 || requesting) return;
        int start = nextItem >= requests.Count ? 0 : nextItem;
        FileReadRequest? next = null;
        int examined = start;
        for (int i = start; i < requests.Count && next == null; i++)
        {
            examined = i + 1;
            next = requests[i];
        }
        nextItem = examined;
        if (next != null) StartCoroutine(Read(next));
    }

    private IEnumerator Read(FileReadRequest request)
    {
        requesting = true;
        // Path.Combine ignores parentPath when fileName is rooted.
        var path = Path.Combine(request.parentPath, request.fileName);
        if (path.Contains("://", StringComparison.Ordinal))
        {
            // Addresses are not local files: such requests are dropped unanswered.
            yield return EndOfFrame;
        }
        else if (File.Exists(path))
        {
            // Without a response the file is not opened, but the request still leaves the queue. A
            // missing or unreadable file is only logged, and OnFileRead is not called.
            if (request.response != null)
            {
                object? body = null;
                try { body = request.type == FileReadType.Text ? File.ReadAllText(path) : File.ReadAllBytes(path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("Cannot read file [" + path + "]: " + e.Message); }
                if (body != null) request.response.OnFileRead(body);
            }
        }
        else
        {
            Log.Error("Cannot find file [" + path + "]");
        }
        requests.Remove(request);
        requesting = false;
    }
}
