using Bounce.Game.Replays;
using Bounce.Engine;
using Bounce.Engine.Raylib;
using Bounce.Game.TemplateKit;
using Tarnix.Manager;

namespace Bounce.App;

/// <summary>
/// The desktop loop: one window, real frame times, input fed before each frame. The window opens
/// where it was at the last quit (or, the first time, fitted to the monitor), with the graphics
/// choices of settings.json; F11 and Alt+Enter switch fullscreen, F12 saves a screenshot.
/// </summary>
internal sealed class WindowHost : IHost
{
    public const string IconFile = "icons/bounce-256.png";

    private readonly AppOptions _options;
    private readonly string _assets, _dataDir;
    private readonly RaylibWindow _window = new();
    private RaylibRenderer? _renderer;
    private RaylibAudio? _audio;
    private bool _screenshotRequested;
    // The outcome of --screenshot: null until it has finished.
    private Screenshot? _requestedShot;
    // Whole units of frame time, so every run can be kept as a replay.
    private readonly FrameTime _frameTime = new();
    private string? _pendingShot;
    // The windowed rectangle from before fullscreen: what the next start restores.
    private WindowPlacement? _windowed;

    public WindowHost(AppOptions options, string assetsDirectory, string dataDirectory)
    {
        _options = options;
        _assets = assetsDirectory;
        _dataDir = dataDirectory;
        // The display's answer comes while the runtime is made.
        _window.CheckDisplayAhead();
    }

    public void Attach(Runtime rt)
    {
        // The renderer makes its GPU resources at its first frame, the sound its stream when opened.
        _renderer = new RaylibRenderer(_assets);
        _renderer.PrepareInBackground();
        rt.AddSystem(_renderer);
        _audio = new RaylibAudio();
        rt.AddSystem(_audio);
        // Before the bootstraps, whose data preload decodes the sounds.
        RaylibAudio.RegisterDecoders();
    }

    public bool Open()
    {
        var settings = DesktopSettings.Load(_dataDir);
        bool vsync = _options.Vsync ?? settings.vsync, antialias = _options.Antialiasing ?? settings.antialiasing;
        var saved = _options.WindowGiven ? null : WindowPlacement.Load(_dataDir);
        int w = saved?.Width ?? _options.WindowWidth, h = saved?.Height ?? _options.WindowHeight;
        if (!_window.Open(w, h, "Bounce", vsync, antialias: antialias, highDpi: settings.highDpi)) return false;
        StartupLog.Mark("window created");
        if (!_window.SetIcon(Path.Combine(_assets, IconFile))) Log.Warning($"The window icon {Path.Combine(_assets, IconFile)} could not be read.");
        if (!_options.WindowGiven)
        {
            var monitors = _window.Monitors();
            var place = saved?.FitTo(monitors) ?? (monitors.Count > 0 ? WindowPlacement.FirstStart(monitors[0]) : null);
            if (place != null)
            {
                _window.Place(place.X, place.Y, place.Width, place.Height);
                if (place.Fullscreen) ToggleFullscreen();
            }
        }
        // Where the driver ignores vsync, the cap keeps the frame rate (and the fans) down; tools
        // asking for fixed-speed frames run as fast as the window draws.
        if (!_options.FixedSpeed) Raylib_cs.Raylib.SetTargetFPS(settings.FramesPerSecond(_window.RefreshRate));
        Log.Info($"Window {_window.Width}x{_window.Height}, vsync {(vsync ? "on" : "off")}, antialiasing {(antialias ? "on" : "off")}{(_window.OwnsF12 ? "" : ", F12 not taken from the window library")}.");
        _audio!.Open();
        return true;
    }

    // Most of a first frame's wait is the window system and the GL driver setting up.
    public bool OpensSlowly => true;

    public void Run(Runtime rt)
    {
        int frames = _options.Frames ?? int.MaxValue;
        for (int i = 0; i < frames; i++)
        {
            if (_window.CloseRequested) { rt.RequestQuit(); break; }
            if (rt.QuitRequested) break;
            _window.Feed(rt);
            if (i == frames - 1 && _options.Screenshot != null)
            {
                _renderer!.RequestScreenshot(_options.Screenshot);
                _screenshotRequested = true;
            }
            float delta = _options.FixedSpeed ? HeadlessHost.FixedFrame : FrameTime.Seconds(_frameTime.Next(_window.FrameTime));
            rt.Tick(Bounce.Game.Replays.ReplayPlayer.Current?.FrameDelta(delta) ?? delta);
            // The window's own keys, read after the frame so that a scripted press counts too.
            if (rt.Input.GetKeyDown(KeyCode.F11)) ToggleFullscreen();
            ReportShots();
            if (rt.Input.GetKeyDown(KeyCode.F12)) RequestShot();
            rt.Input.EndFrame();
        }
        // The last frames' pictures are still being written: the run's outputs are complete when it ends.
        if (!_renderer!.FinishScreenshots(TimeSpan.FromMinutes(1))) Log.Error("Screenshots are still being written after a minute.");
        ReportShots();
        RememberPlace();
    }

    private void ToggleFullscreen()
    {
        if (!_window.IsFullscreen) _windowed = Current(false);
        _window.ToggleFullscreen();
        Log.Info(_window.IsFullscreen ? "Fullscreen on." : "Fullscreen off.");
    }

    private WindowPlacement Current(bool fullscreen)
    {
        var (x, y) = _window.Position;
        return new WindowPlacement(x, y, _window.Width, _window.Height, fullscreen);
    }

    private void RequestShot()
    {
        if (_pendingShot != null) return;
        _pendingShot = PicturesFolder.NewShotPath(PicturesFolder.Resolve(_dataDir), DateTime.Now);
        _renderer!.RequestScreenshot(_pendingShot);
    }

    // The renderer reads the picture during the frame after the request and writes it on a worker:
    // its outcome arrives some frames later. One F12 picture is in the works at a time.
    private void ReportShots()
    {
        while (_renderer!.TryTakeScreenshot(out var shot))
        {
            if (shot.path == _options.Screenshot) _requestedShot = shot;
            if (shot.path != _pendingShot) continue;
            _pendingShot = null;
            if (!shot.written) continue; // the renderer logged why
            Log.Info($"Screenshot saved to {shot.path}");
            GameEvent.ToastPoped?.Invoke(string.Format(System.Globalization.CultureInfo.InvariantCulture, WordTable.Get("screenshot.saved"), Path.GetFileName(shot.path)));
        }
    }

    // A run with --window leaves the remembered window alone.
    private void RememberPlace()
    {
        if (_options.WindowGiven || !_window.IsOpen) return;
        bool full = _window.IsFullscreen;
        var place = full ? (_windowed ?? Current(false)) with { Fullscreen = true } : Current(false);
        place.Save(_dataDir);
    }

    /// <summary>Set when the requested screenshot could not be written.</summary>
    public string? OutputFailure =>
        _screenshotRequested && _requestedShot is not { written: true } ? $"the screenshot could not be written to {_options.Screenshot}" : null;

    public void Dispose()
    {
        _audio?.Dispose();
        _renderer?.Dispose();
        _window.Dispose();
    }
}
