namespace Bounce.Engine.Data;

/// <summary>A designer asset that is missing or malformed. The message is one line naming the file.</summary>
public sealed class AssetException : Exception
{
    public AssetException(string path, string message, Exception? inner = null) : base(message, inner) { AssetPath = path; }

    /// <summary>The asset's path relative to the assets folder.</summary>
    public string AssetPath { get; }

    /// <summary>Just the message: the host prints it as is, without a stack trace.</summary>
    public override string ToString() => Message;
}
