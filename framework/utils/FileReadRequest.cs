namespace Tarnix.Utils;

public enum FileReadType { Text, Bytes }

/// <summary>One queued read of a local file.</summary>
public sealed class FileReadRequest
{
    public string parentPath = "";
    public string fileName = "";
    public IFileReadResponse? response;
    public FileReadType type;
}
