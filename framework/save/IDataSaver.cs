namespace Tarnix.GameSave;

/// <summary>Writes and reads the save file.</summary>
public interface IDataSaver
{
    void Save(GameSave save);
    /// <summary>False when there is no file; throws when the file exists but cannot be read.</summary>
    bool Load(GameSave save);
    void Delete();
}
