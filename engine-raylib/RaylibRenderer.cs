using Raylib_cs;

namespace Bounce.Engine.Raylib;

using RL = Raylib_cs.Raylib;

/// <summary>Draws the current runtime's scene into the open window once per frame.</summary>
public sealed partial class RaylibRenderer : IEngineSystem, IDisposable
{
    private readonly string _assetsDirectory;
    private string? _screenshotPath;

    /// <param name="assetsDirectory">Where fonts and pictures are read from.</param>
    public RaylibRenderer(string assetsDirectory) { _assetsDirectory = assetsDirectory; }

    /// <summary>Set by the host before the frame whose picture should be saved.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    /// <summary>True after a requested screenshot was written.</summary>
    public bool ScreenshotWritten { get; private set; }

    public void OnRender()
    {
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.SkyBlue);
        if (_screenshotPath != null) { SaveScreenshot(_screenshotPath); _screenshotPath = null; }
        RL.EndDrawing();
    }

    private void SaveScreenshot(string path)
    {
        // Read the frame before the buffers swap: afterwards the back buffer is undefined.
        var image = RL.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            ScreenshotWritten = RL.ExportImage(image, full);
            if (ScreenshotWritten) Log.Info($"Screenshot written to {full}");
            else Log.Error($"Screenshot could not be written to {full}");
        }
        finally { RL.UnloadImage(image); }
    }

    public void Dispose() { }
}
