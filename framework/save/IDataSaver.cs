namespace Tarnix.GameSave;

/// <summary>Writes and reads the save file.</summary>
public interface IDataSaver
{
    void Save(GameSave save);
    /// <summary>False when there is no file; throws when the file exists but cannot be read.</summary>
    bool Load(GameSave save);
    void Delete();

    /// <summary>
    /// Writes a snapshot of <paramref name="save"/> taken now, possibly later on another thread;
    /// <paramref name="done"/> gets null or what failed. Throws when no snapshot can be taken.
    /// </summary>
    void Save(GameSave save, Action<Exception?> done)
    {
        Exception? error = null;
        try { Save(save); }
        catch (Exception e) { error = e; }
        done(error);
    }
}
