using System.Text.Json;

namespace Bounce.Engine.Data;

/// <summary>
/// Designer data files under one folder: the current runtime's <see cref="Runtime.AssetRoot"/>
/// ("assets" next to the executable unless set). Paths are relative to it, with "/" between
/// folders, and may not leave it. A worker reads under <see cref="From"/> with the folder it was
/// handed. On a thread with no runtime the folder set here is the thread's, and a runtime made on
/// that thread starts with it (a test sets the folder, then builds its world).
/// </summary>
public static class Assets
{
    [ThreadStatic] private static string? _bound, _threadRoot;

    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The assets folder; set to null to go back to the default.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string Root
    {
        get => _bound ?? Runtime.CurrentOrNull?.AssetRoot ?? ThreadRoot;
        set
        {
            if (Runtime.CurrentOrNull is { } rt) rt.AssetRoot = value;
            else _threadRoot = value == null ? null : Path.GetFullPath(value);
        }
    }

    /// <summary>The folder of this thread when it has no runtime.</summary>
    internal static string ThreadRoot => _threadRoot ?? DefaultRoot;

    /// <summary>Reads this thread's assets from <paramref name="root"/> until disposed (a worker that has no runtime).</summary>
    public static BoundRoot From(string root)
    {
        var scope = new BoundRoot(_bound);
        _bound = Path.GetFullPath(root);
        return scope;
    }

    public readonly struct BoundRoot : IDisposable
    {
        private readonly string? _previous;
        internal BoundRoot(string? previous) { _previous = previous; }
        public void Dispose() => _bound = _previous;
    }

    /// <summary>The file's full path. Throws <see cref="AssetException"/> for a path outside the assets folder.</summary>
    public static string FullPath(string relativePath)
    {
        if (string.IsNullOrWhiteSpace(relativePath)) throw new AssetException(relativePath ?? "", "Asset path is empty.");
        var root = Path.GetFullPath(Root);
        var full = Path.GetFullPath(Path.Combine(root, relativePath.Replace('\\', '/')));
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal))
            throw new AssetException(relativePath, $"Asset path '{relativePath}' points outside the assets folder {root}.");
        return full;
    }

    public static bool Exists(string relativePath)
    {
        try { return File.Exists(FullPath(relativePath)); }
        catch (AssetException) { return false; }
    }

    public static string ReadText(string relativePath)
    {
        var full = Require(relativePath);
        try { return File.ReadAllText(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetException(relativePath, $"Asset {relativePath} could not be read: {e.Message}", e);
        }
    }

    public static byte[] ReadBytes(string relativePath)
    {
        var full = Require(relativePath);
        try { return File.ReadAllBytes(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetException(relativePath, $"Asset {relativePath} could not be read: {e.Message}", e);
        }
    }

    /// <summary>Reads a JSON record. Missing members keep the record's defaults.</summary>
    public static T Load<T>(string relativePath) where T : new()
    {
        var text = ReadText(relativePath);
        try
        {
            return Json.Deserialize<T>(text);
        }
        catch (JsonException e)
        {
            throw new AssetException(relativePath, $"Asset {relativePath} is not a valid {typeof(T).Name}: {Json.Describe(e)}", e);
        }
        catch (NotSupportedException e)
        {
            throw new AssetException(relativePath, $"Asset {relativePath} cannot be read as {typeof(T).Name}: {OneLine(e.Message)}", e);
        }
    }

    private static string Require(string relativePath)
    {
        var full = FullPath(relativePath);
        if (!File.Exists(full)) throw new AssetException(relativePath, $"Asset {relativePath} is missing (looked for {full}).");
        return full;
    }

    private static string OneLine(string s) => s.ReplaceLineEndings(" ").Trim();
}
