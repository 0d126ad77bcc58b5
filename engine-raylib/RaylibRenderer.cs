using System.Diagnostics;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;

namespace Bounce.Engine.Raylib;

using RL = Raylib_cs.Raylib;

/// <summary>Time (up to the buffer swap) and garbage of one drawn frame, and its mesh draw calls.</summary>
public readonly record struct RenderFrameStats(double Milliseconds, long AllocatedBytes, int DrawCalls);

/// <summary>
/// Draws the current runtime's scene into the open window once per frame: cameras with render
/// textures first, then the screen cameras by depth (sky, meshes, particles, trails, world labels),
/// then every canvas. GPU resources are made on the first frame and reused; steady frames allocate
/// nothing.
/// </summary>
public sealed partial class RaylibRenderer : IEngineSystem, IDisposable
{
    private readonly string _assetsDirectory;
    private string? _screenshotPath;
    private bool _ready, _disposed;
    private MeshLibrary _meshes = null!;
    private CourseShader _shader = null!;
    private FontLibrary _fonts = null!;
    private TextureLibrary _textures = null!;
    private Raylib_cs.Material _material;
    private readonly List<Camera> _cameraOrder = new();
    private int _drawCalls;

    /// <param name="assetsDirectory">Where fonts and pictures are read from.</param>
    public RaylibRenderer(string assetsDirectory) { _assetsDirectory = assetsDirectory; }

    private Task<PreparedFont>? _preparedFont;

    /// <summary>
    /// Starts rasterising the default font on a worker, so the first frame only makes its texture.
    /// Any time before the first frame will do; the window need not be open yet.
    /// </summary>
    public void PrepareInBackground() => _preparedFont ??= Task.Run(() => FontLibrary.Prepare(_assetsDirectory));

    /// <summary>Set by the host before the frame whose picture should be saved.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    /// <summary>True after a requested screenshot was written.</summary>
    public bool ScreenshotWritten { get; private set; }

    /// <summary>Render targets held on the GPU now.</summary>
    internal int RenderTargetCount => _ready ? _textures.TargetCount : 0;

    /// <summary>The colour at a pixel of a render target drawn so far (bottom-up rows, as drawn); null when it has none.</summary>
    internal Raylib_cs.Color? ReadTarget(RenderTexture texture, int x, int y)
    {
        if (!_ready || !_textures.TryGet(texture, out var tex, out _)) return null;
        var image = RL.LoadImageFromTexture(tex);
        try { return RL.GetImageColor(image, x, y); }
        finally { RL.UnloadImage(image); }
    }

    /// <summary>The last frame's drawing time and allocations (the render benchmark reads it).</summary>
    public RenderFrameStats LastFrame { get; private set; }

    public void OnRender()
    {
        if (_disposed) return;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        EnsureResources();
        _drawCalls = 0;
        var registry = Runtime.Current.Rendering;

        _textures.DropReleased();
        // Off-screen cameras first so the screen pass can show their pictures.
        var cams = registry.cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (cam.targetTexture == null || !cam.isActiveAndEnabled) continue;
            DrawIntoTarget(cam, cam.targetTexture, registry);
        }
        var once = registry.renderOnceCameras;
        if (once.Count > 0)
        {
            for (int i = 0; i < once.Count; i++)
                if (once[i].targetTexture is { } texture) DrawIntoTarget(once[i], texture, registry);
            registry.RenderedOnce();
        }

        RL.BeginDrawing();
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        SortScreenCameras(cams);
        if (_cameraOrder.Count == 0) RL.ClearBackground(Raylib_cs.Color.Black);
        for (int i = 0; i < _cameraOrder.Count; i++) DrawCamera(_cameraOrder[i], registry, w, h, i == 0);
        DrawCanvases(registry, w, h);
        if (_screenshotPath != null) { SaveScreenshot(_screenshotPath); _screenshotPath = null; }
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        // Measured before the swap, which waits for the display.
        LastFrame = new RenderFrameStats(Stopwatch.GetElapsedTime(start).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - bytes, _drawCalls);
        RL.EndDrawing();
    }

    private void DrawIntoTarget(Camera cam, RenderTexture texture, RenderRegistry registry)
    {
        RL.BeginTextureMode(_textures.Target(texture));
        _intoTarget = true;
        DrawCamera(cam, registry, texture.width, texture.height, true);
        _intoTarget = false;
        RL.EndTextureMode();
        if (texture.useMipMap) _textures.MakeMipmaps(texture);
    }

    /// <summary>Screen cameras by depth; the main camera leads among equals.</summary>
    private void SortScreenCameras(IReadOnlyList<Camera> cams)
    {
        _cameraOrder.Clear();
        Camera? main = Camera.main;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c.targetTexture != null || !c.isActiveAndEnabled) continue;
            int j = _cameraOrder.Count;
            _cameraOrder.Add(c);
            while (j > 0 && (_cameraOrder[j - 1].depth > c.depth || (_cameraOrder[j - 1].depth == c.depth && c == main)))
            {
                _cameraOrder[j] = _cameraOrder[j - 1];
                j--;
            }
            _cameraOrder[j] = c;
        }
    }

    private void EnsureResources()
    {
        if (_ready) return;
        _ready = true;
        _meshes = new MeshLibrary();
        _shader = new CourseShader();
        _fonts = new FontLibrary(_assetsDirectory, _preparedFont?.GetAwaiter().GetResult());
        _textures = new TextureLibrary(_assetsDirectory);
        _material = RL.LoadMaterialDefault();
        if (_shader.IsValid) _material.Shader = _shader.Shader;
        Text.measurer = _fonts;
    }

    private void SaveScreenshot(string path)
    {
        // Read the frame before the buffers swap: afterwards the back buffer is undefined.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            ScreenshotWritten = RL.ExportImage(image, full);
            if (ScreenshotWritten) Log.Info($"Screenshot written to {full}");
            else Log.Error($"Screenshot could not be written to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The path went bad during the run: the host reports the missing picture.
            ScreenshotWritten = false;
            Log.Error($"Screenshot could not be written to {path}: {e.Message}");
        }
        finally { RL.UnloadImage(image); }
    }

    public void OnShutdown() => Dispose();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_ready)
        {
            if (_preparedFont != null) _preparedFont.ContinueWith(static t => { if (t.IsCompletedSuccessfully) t.Result.Discard(); }, TaskScheduler.Default);
            return;
        }
        if (Text.measurer == _fonts) Text.measurer = EstimatingTextMeasurer.Instance;
        _fonts.Dispose();
        _textures.Dispose();
        _shader.Dispose();
        _meshes.Dispose();
        // The material's shader is ours (already unloaded); only free its map table.
        unsafe { RL.MemFree(_material.Maps); }
    }
}
