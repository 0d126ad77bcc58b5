using Bounce.Engine.Data;

namespace Bounce.Engine.Storage;

/// <summary>
/// A stored file written again and again from records the owner refills (a debounced save).
/// <see cref="Write"/> copies the owner's state into a record and hands the file to the background
/// writer, which encodes the newest record; so a write costs the frame no encoding and, once the
/// records have their size, no allocation. There are two records: the frame fills the one the
/// writer is not encoding, so neither waits for the other. A failed write is logged as an error;
/// the old file stays.
/// </summary>
public sealed class StoredSnapshot<T> where T : class
{
    private readonly object _gate = new();
    private readonly T[] _records;
    private readonly Action<T> _fill;
    private readonly Func<byte[]> _encode;
    private readonly Action<Exception?> _done;
    private readonly BackgroundWriter.Slot _slot;
    private int _newest = -1, _encoding = -1;

    /// <param name="fill">Copies the owner's state into a record; called on the frame thread by <see cref="Write"/>.</param>
    public StoredSnapshot(string path, string what, T first, T second, Action<T> fill)
    {
        this.path = path;
        _slot = BackgroundWriter.Shared.Open(path);
        _records = new[] { first, second };
        _fill = fill;
        _encode = Encode;
        _done = e => { if (e != null) Log.Error($"The {what} file {path} could not be written: {e.Message}"); };
        // Both records take their size now, not at a write in play.
        fill(first);
        fill(second);
    }

    public string path { get; }

    /// <summary>Takes the owner's state now and writes it in the background.</summary>
    public void Write()
    {
        lock (_gate)
        {
            int free = _encoding == 0 ? 1 : 0;
            _fill(_records[free]);
            _newest = free;
        }
        BackgroundWriter.Shared.Write(_slot, _encode, _done);
    }

    private byte[] Encode()
    {
        int taken;
        lock (_gate) _encoding = taken = _newest;
        try { return Json.SerializeToUtf8Bytes(_records[taken], indented: true); }
        finally { lock (_gate) _encoding = -1; }
    }
}
