using Bounce.Game.Replays;
using System.Diagnostics;
using Bounce.Engine;
using Bounce.Engine.Rendering;

namespace Bounce.App;

/// <summary>No window, no sound: frames run from a timer, or back to back with --fixed-speed.</summary>
internal sealed class HeadlessHost : IHost
{
    public const float FixedFrame = 1f / 60f;
    private readonly AppOptions _options;
    // Whole units of frame time, so a run played at real speed can be kept as a replay.
    private readonly FrameTime _frameTime = new();

    public HeadlessHost(AppOptions options) { _options = options; }

    // Nothing draws: work that only shows is skipped.
    public void Attach(Runtime rt) => Runtime.Current.Rendering.isViewed = false;

    public bool Open() => true;

    public bool OpensSlowly => false;

    public void Run(Runtime rt)
    {
        int frames = _options.Frames ?? int.MaxValue;
        var watch = Stopwatch.StartNew();
        double last = 0;
        for (int i = 0; i < frames && !rt.QuitRequested; i++)
        {
            float delta;
            if (_options.FixedSpeed) delta = FixedFrame;
            else
            {
                // Pace to about 60 frames a second of real time.
                double target = last + FixedFrame;
                double now = watch.Elapsed.TotalSeconds;
                if (now < target) { Thread.Sleep(TimeSpan.FromSeconds(target - now)); now = watch.Elapsed.TotalSeconds; }
                delta = FrameTime.Seconds(_frameTime.Next(now - last));
                last = now;
            }
            rt.Tick(Bounce.Game.Replays.ReplayPlayer.Current?.FrameDelta(delta) ?? delta);
            rt.Input.EndFrame();
        }
    }

    public void Dispose() { }
}
