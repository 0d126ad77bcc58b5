using Bounce.Engine;
using Bounce.Engine.Raylib;

namespace Bounce.App;

/// <summary>The desktop loop: one window, real frame times, input fed before each frame.</summary>
internal sealed class WindowHost : IHost
{
    private readonly AppOptions _options;
    private readonly string _assets;
    private readonly RaylibWindow _window = new();
    private RaylibRenderer? _renderer;
    private RaylibAudio? _audio;
    private bool _screenshotRequested;
    // Whole units of frame time, so every run can be kept as a replay.
    private readonly FrameTime _frameTime = new();

    public WindowHost(AppOptions options, string assetsDirectory) { _options = options; _assets = assetsDirectory; }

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
        if (!_window.Open(_options.WindowWidth, _options.WindowHeight, "Bounce")) return false;
        StartupLog.Mark("window created");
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
            rt.Tick(Bounce.Game.ReplayPlayer.Current?.FrameDelta(delta) ?? delta);
            rt.Input.EndFrame();
        }
    }

    /// <summary>Set when the requested screenshot could not be written.</summary>
    public string? OutputFailure =>
        _screenshotRequested && _renderer != null && !_renderer.ScreenshotWritten ? $"the screenshot could not be written to {_options.Screenshot}" : null;

    public void Dispose()
    {
        _audio?.Dispose();
        _renderer?.Dispose();
        _window.Dispose();
    }
}
