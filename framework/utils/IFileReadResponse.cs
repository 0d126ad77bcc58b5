namespace Tarnix.Utils;

/// <summary>Receives a file read: a string for text requests, a byte array for byte requests.</summary>
public interface IFileReadResponse
{
    void OnFileRead(object body);
}
