using Bounce.Engine.Data;

namespace Bounce.Engine.Storage;

/// <summary>
/// A stored file written again and again from one record the owner refills (a debounced save).
/// <see cref="Write"/> copies the owner's state into the record under a lock and hands the file to
/// the background writer, which encodes the record under the same lock; so a write costs the frame
/// no encoding and, once the record has its size, no allocation. A failed write is logged as an error;
/// the old file stays.
/// </summary>
public sealed class StoredSnapshot<T> where T : class
{
    private readonly object _gate = new();
    private readonly T _record;
    private readonly Action<T> _fill;
    private readonly Func<byte[]> _encode;
    private readonly Action<Exception?> _done;

    /// <param name="fill">Copies the owner's state into the record; called on the frame thread by <see cref="Write"/>.</param>
    public StoredSnapshot(string path, string what, T record, Action<T> fill)
    {
        this.path = path;
        _record = record;
        _fill = fill;
        _encode = Encode;
        _done = e => { if (e != null) Log.Error($"The {what} file {path} could not be written: {e.Message}"); };
    }

    public string path { get; }

    /// <summary>Takes the owner's state now and writes it in the background.</summary>
    public void Write()
    {
        lock (_gate) _fill(_record);
        BackgroundWriter.Shared.Write(path, _encode, _done);
    }

    private byte[] Encode()
    {
        lock (_gate) return Json.SerializeToUtf8Bytes(_record, indented: true);
    }
}
