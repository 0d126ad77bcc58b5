using System.Diagnostics;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;

namespace Bounce.Engine.Raylib;

using RL = Raylib_cs.Raylib;

/// <summary>A requested screenshot once finished: written when <see cref="error"/> is null, else why not.</summary>
public readonly record struct Screenshot(string path, string? error)
{
    public bool written => error == null;
}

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
    private readonly List<string> _shotRequests = new(2);
    private readonly object _shotsGate = new();
    private readonly Queue<Screenshot> _finishedShots = new();
    private int _shotsWriting;
    // One screenshot after another: their outcomes come in the order they were asked for.
    private Task _shotWriter = Task.CompletedTask;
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

    /// <summary>
    /// Set by the host before the frame whose picture should be saved. The frame reads the pixels;
    /// a worker encodes and writes the file, and its outcome comes out of <see cref="TryTakeScreenshot"/>
    /// on a later frame.
    /// </summary>
    public void RequestScreenshot(string path) => _shotRequests.Add(path);

    /// <summary>
    /// A screenshot finished since the last call (written, or not with the reason), in the order
    /// requested; each is logged once as it finishes.
    /// </summary>
    public bool TryTakeScreenshot(out Screenshot shot)
    {
        lock (_shotsGate) return _finishedShots.TryDequeue(out shot);
    }

    /// <summary>Screenshots read from the screen and not yet on the disk.</summary>
    public int ScreenshotsPending { get { lock (_shotsGate) return _shotsWriting; } }

    /// <summary>Waits until every screenshot read so far is written or has failed; false when the time ran out.</summary>
    public bool FinishScreenshots(TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        lock (_shotsGate)
        {
            while (_shotsWriting > 0)
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_shotsGate, left);
            }
            return true;
        }
    }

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
        if (_shotRequests.Count > 0) ReadScreenshot();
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

    // Only the pixels are read here, where the GL context is; the PNG is made and written by the worker.
    private void ReadScreenshot()
    {
        // Read the frame before the buffers swap: afterwards the back buffer is undefined.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        var paths = _shotRequests.ToArray();
        _shotRequests.Clear();
        var log = Log.CurrentBook;
        lock (_shotsGate) _shotsWriting++;
        _shotWriter = _shotWriter.ContinueWith(_ => WriteScreenshot(image, paths, log), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private void WriteScreenshot(Raylib_cs.Image image, string[] paths, LogBook log)
    {
        using var _ = Log.Into(log);
        try
        {
            foreach (var path in paths) Finished(path, Export(image, path));
        }
        finally
        {
            RL.UnloadImage(image);
            lock (_shotsGate)
            {
                _shotsWriting--;
                Monitor.PulseAll(_shotsGate);
            }
        }
    }

    // Null when written, else why not.
    private static string? Export(Raylib_cs.Image image, string path)
    {
        string full = path;
        try
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (!RL.ExportImage(image, full)) return "the picture could not be encoded or the file not written";
            Log.Info($"Screenshot written to {full}");
            return null;
        }
        catch (Exception e)
        {
            // The path went bad during the run: the host reports the missing picture.
            return e.Message;
        }
    }

    private void Finished(string path, string? error)
    {
        if (error != null) Log.Error($"Screenshot could not be written to {path}: {error}");
        lock (_shotsGate) _finishedShots.Enqueue(new Screenshot(path, error));
    }

    public void OnShutdown() => Dispose();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // A picture read at the last frame is on the disk before the process can end.
        if (!FinishScreenshots(TimeSpan.FromMinutes(1))) Log.Error($"{ScreenshotsPending} screenshot(s) are still being written after a minute.");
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
