using System.Runtime.InteropServices;
using Bounce.App.Demo;
using Bounce.App.Game;
using Bounce.Engine;
using RL = Raylib_cs.Raylib;
using Bounce.Game.Flow;
using Bounce.Game.Ui;

namespace Bounce.App.Tests;

/// <summary>
/// The real app in a window, sent a click or a Space press whose release follows at once (as a
/// quick tap or a scripted click does): either must start the run.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class ShortPressTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bounce-press-" + Guid.NewGuid().ToString("N"));

    public ShortPressTests() { Log.ToConsole = false; }

    public void Dispose()
    {
        Log.ToConsole = true;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [WindowTheory]
    [InlineData("click")]
    [InlineData("space")]
    public void A_press_released_before_the_next_frame_starts_the_run(string press)
    {
        // The privacy agreement was accepted at an earlier start; the press lands on the main page.
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, Bounce.Engine.Storage.PreferenceStore.FileName), "{\"ints\":{\"priv\":1}}");
        var presser = new Presser(press);
        int status = AppMain.Run(new[] { "--frames", "900", "--fixed-speed", "--host", "none", "--data-dir", _dir },
            new IAppBootstrap[] { new DemoBootstrap(), new GameBootstrap(), presser }, new StringWriter());
        Assert.Equal(0, status);
        Assert.True(presser.Sent, "the press could not be sent");
        Assert.True(presser.RunStarted, $"a {press} pressed and released between two frames did not start the run");
    }

    private sealed class Presser : IAppBootstrap, IEngineSystem
    {
        private const int PressFrame = 100;
        private readonly string _press;
        private int _frame;
        public bool Sent, RunStarted;

        public Presser(string press) => _press = press;

        public void Configure(BootContext context)
        {
            context.Runtime.AddSystem(this);
            // Privacy already agreed: the first screen is the main page, where a tap plays.
            Bounce.Engine.Storage.PlayerPrefs.SetInt(UIControllerGame.PrivKey, 1);
        }

        public void RegisterScenes(SceneManager scenes, AppOptions options) { }

        public void OnRender()
        {
            _frame++;
            // A loaded X server may drop a synthetic event: a short press is tried again, still a short one.
            if (!RunStarted && _frame >= PressFrame && (_frame - PressFrame) % 200 == 0 && _frame < PressFrame + 600) Sent |= Send();
            if (_frame > PressFrame) RunStarted |= GameController.IsGameActive;
            // A loaded machine may hand the window its events late: wait for them, stop once seen.
            if (RunStarted) Runtime.Current.RequestQuit();
        }

        private bool Send()
        {
            var d = XOpenDisplay(0);
            if (d == 0) return false;
            try
            {
                var at = RL.GetWindowPosition();
                _ = XTestFakeMotionEvent(d, -1, (int)at.X + RL.GetScreenWidth() / 2, (int)at.Y + RL.GetScreenHeight() * 2 / 3, 0);
                _ = XSync(d, false);
                // Let the window see the pointer arrive before the press.
                Thread.Sleep(50);
                RL.PollInputEvents();
                if (_press == "click")
                {
                    _ = XTestFakeButtonEvent(d, 1, true, 0);
                    _ = XTestFakeButtonEvent(d, 1, false, 0);
                }
                else
                {
                    uint space = XKeysymToKeycode(d, 0x20);
                    _ = XTestFakeKeyEvent(d, space, true, 0);
                    _ = XTestFakeKeyEvent(d, space, false, 0);
                }
                _ = XSync(d, false);
                Thread.Sleep(50);
                return true;
            }
            finally { _ = XCloseDisplay(d); }
        }

        [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(nint name);
        [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
        [DllImport("libX11.so.6")] private static extern int XSync(nint display, bool discard);
        [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(nint display, nint keysym);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(nint display, uint button, bool press, nint delay);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(nint display, uint keycode, bool press, nint delay);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nint delay);
    }
}
