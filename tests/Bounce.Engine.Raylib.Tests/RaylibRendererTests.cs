/*
 * Drives the real renderer through a hidden 64 by 64 window and checks what it leaves behind:
 * pixels in a render texture, the count of live render targets, and screenshot files on disk. Each
 * test opens a runtime, a window and a renderer, registers the renderer as a system of the
 * runtime, and then lets Tick do the drawing. Requests made on a camera or on the renderer before
 * a tick are judged by the state after it. RepoAssets supplies the shipped assets folder the
 * renderer starts from.
 */
using System.Numerics;
using Bounce.Engine.Rendering;

namespace Bounce.Engine.Raylib.Tests;

public class RaylibRendererTests
{
    [Fact]
    public void A_camera_asked_for_one_picture_draws_it_once_while_off_and_a_released_picture_is_freed()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return; // needs a window
        // Disposal runs in reverse order of declaration: first the renderer, then the window, then
        // the runtime, so the renderer goes while its window is still there.
        using var rt = new Runtime { RethrowExceptions = true };
        using var window = new RaylibWindow();
        Assert.True(window.Open(64, 64, "still", hidden: true));
        // The shipped assets: the renderer's start without its font and pictures is another path, not this test's.
        using var renderer = new RaylibRenderer(RepoAssets());
        rt.AddSystem(renderer);
        rt.Scenes.Register("Still", 0, _ =>
        {
            var ball = new GameObject("Ball").AddComponent<MeshRenderer>();
            ball.mesh = PrimitiveMesh.Sphere;
            ball.sharedMaterial = new Material("Standard") { color = new Color(1f, 0f, 0f) };
        });
        rt.Scenes.LoadSceneImmediate("Still");
        var cam = new GameObject("Still Camera").AddComponent<Camera>();
        // The ball stands at the origin, so from three units back it covers the picture's middle
        // and leaves the corners empty.
        cam.transform.position = new Vector3(0f, 0f, -3f);
        cam.clearFlags = CameraClearFlags.SolidColor;
        // Blue with alpha 0 separates the two outcomes: the ball's pixel must be red with little
        // blue, the corner pixel must have alpha 0.
        cam.backgroundColor = new Color(0f, 0f, 1f, 0f);
        var picture = new RenderTexture(32, 32) { useMipMap = true };
        cam.targetTexture = picture;
        // A disabled camera is not drawn by the normal pass, so a picture can only come from the
        // renderOnce request below.
        cam.enabled = false;
        cam.renderOnce = true;

        rt.Tick(1f / 60f);
        Assert.True(cam.renderedOnce);
        Assert.False(cam.renderOnce);
        Assert.Empty(rt.Rendering.renderOnceCameras);
        var middle = renderer.ReadTarget(picture, 16, 16)!.Value;
        Assert.True(middle.R > 100 && middle.B < 60, $"the ball is not in the picture's middle: {middle}");
        Assert.Equal(0, renderer.ReadTarget(picture, 0, 0)!.Value.A); // clear around it
        // Counted while the picture still holds its target, so that the release can be seen as
        // exactly one fewer after the next tick.
        int targets = renderer.RenderTargetCount;

        picture.Release();
        rt.Tick(1f / 60f);
        Assert.Equal(targets - 1, renderer.RenderTargetCount);
        rt.Shutdown();
    }

    [Fact]
    public void A_screenshot_is_read_at_its_frame_and_told_once_written_or_why_not()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return; // needs a window
        var dir = Path.Combine(Path.GetTempPath(), "bounce-shots", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var rt = new Runtime { RethrowExceptions = true };
            using var log = Log.Capture();
            using var window = new RaylibWindow();
            Assert.True(window.Open(64, 64, "shots", hidden: true));
            using var renderer = new RaylibRenderer(RepoAssets());
            rt.AddSystem(renderer);
            // A plain file named "taken" sits where the bad path needs a folder, which makes that
            // write fail on purpose.
            File.WriteAllText(Path.Combine(dir, "taken"), "");
            var good = Path.Combine(dir, "pictures", "a.png");
            var bad = Path.Combine(dir, "taken", "b.png"); // its folder is a file

            // Both requests wait for the tick, which reads the frame. FinishScreenshots then waits
            // up to a minute for the writing, and only after that are the results taken, in the
            // order of the requests.
            renderer.RequestScreenshot(good);
            renderer.RequestScreenshot(bad);
            rt.Tick(1f / 60f);
            Assert.True(renderer.FinishScreenshots(TimeSpan.FromMinutes(1)));

            Assert.True(renderer.TryTakeScreenshot(out var first));
            Assert.True(renderer.TryTakeScreenshot(out var second));
            Assert.False(renderer.TryTakeScreenshot(out _));
            Assert.Equal((good, true), (first.path, first.written));
            Assert.Equal((bad, false), (second.path, second.written));
            Assert.False(string.IsNullOrEmpty(second.error));
            var png = File.ReadAllBytes(good);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
            // The failure is reported twice over: in the result's error text and as one logged
            // error that holds both the path and that text.
            Assert.Single(log.Errors, e => e.Contains(bad, StringComparison.Ordinal) && e.Contains(second.error!, StringComparison.Ordinal));
            rt.Shutdown();
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    private static string RepoAssets()
    {
        // Climbs from the test's output folder to the first parent that holds the solution file,
        // so the result does not depend on the working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Bounce.sln"))) return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("The repository's assets folder was not found.");
    }
}
