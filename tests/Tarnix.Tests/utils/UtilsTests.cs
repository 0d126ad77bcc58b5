/*
 * Checks the utility components one at a time on a fresh engine fixture with its own data
 * directory: singletons, preferences, queued file reads, an offscreen render texture, child
 * removal, the black/white switch and the stored device id. Most tests build objects, run a few
 * frames and then look at the objects or the disk. Frames matter because destruction and file
 * reads happen during them. FileReader.requests and BlackSwitcher.isBlack are static and outlive a
 * fixture, so the tests that use them clear them.
 */
using System.Numerics;
using System.Text;
using Bounce.Engine;
using Bounce.Engine.Rendering;
using Bounce.Engine.Storage;
using Bounce.Engine.UI;
using Tarnix.Utils;

namespace Tarnix.Tests.Utils;

public class UtilsTests
{
    [Fact]
    public void A_second_singleton_removes_its_own_object_and_the_first_stays()
    {
        using var f = new TarnixFixture();
        var first = new GameObject("First").AddComponent<PlayerPrefsManager>();
        var second = new GameObject("Second").AddComponent<PlayerPrefsManager>();
        // The duplicate is gone only after a frame has run.
        f.rt.Tick(1f / 60f);
        Assert.True(second.gameObject.IsDestroyed);
        Assert.Same(first, PlayerPrefsManager.instance);
        Assert.True(PlayerPrefsManager.IsInstanceExists);
        // No frame follows, so the static instance must be given up during the destruction itself.
        first.gameObject.DestroyImmediate();
        Assert.False(PlayerPrefsManager.IsInstanceExists);
        Assert.Null(PlayerPrefsManager.instance);
    }

    [Fact]
    public void PlayerPrefsManager_writes_every_change_to_disk_at_once()
    {
        using var f = new TarnixFixture();
        var prefs = new GameObject("Prefs").AddComponent<PlayerPrefsManager>();
        prefs.SetInt("a", 3);
        prefs.SetFloat("b", 0.5f);
        prefs.SetString("c", "x");
        // Writes run in the background; without waiting for them the file could be read too early.
        Assert.True(BackgroundWriter.Shared.Drain(TimeSpan.FromSeconds(10))); // handed to the writer at once
        var disk = new PreferenceStore(f.DataDirectory); // reads the file, not the live store
        Assert.Equal((3, 0.5f, "x"), (disk.GetInt("a"), disk.GetFloat("b"), disk.GetString("c")));
        // The last value has no stored key, so the caller's default of 7 comes back.
        Assert.Equal((3, 0.5f, "x", 7), (prefs.GetInt("a", 0), prefs.GetFloat("b", 0), prefs.GetString("c", ""), prefs.GetInt("missing", 7)));
    }

    private sealed class Response : IFileReadResponse
    {
        /// <summary>
        /// Holds object because text arrives as a string and binary content as a byte array.
        /// </summary>
        public readonly List<object> bodies = new();
        public void OnFileRead(object body) => bodies.Add(body);
    }

    [Fact]
    public void FileReader_reads_queued_files_one_per_frame_and_drops_addresses_and_missing_files()
    {
        using var f = new TarnixFixture();
        // The queue is static, so entries left by an earlier test would be served to this reader.
        FileReader.requests.Clear();
        File.WriteAllText(Path.Combine(f.DataDirectory, "a.txt"), "hello");
        File.WriteAllBytes(Path.Combine(f.DataDirectory, "b.bin"), new byte[] { 1, 2, 3 });
        var reader = new GameObject("Reader").AddComponent<FileReader>();
        Assert.True(reader.IsReady());
        var response = new Response();
        reader.ReadText(f.DataDirectory, "a.txt", response);
        reader.ReadBytes(f.DataDirectory, "b.bin", response);
        reader.ReadText("https://example.com", "x.txt", response);
        reader.ReadText(f.DataDirectory, "missing.txt", response);

        // Capturing starts after the four calls, so it holds what the frames log: one error, for
        // the missing file.
        using var cap = Log.Capture();
        // Eight frames are more than four requests need at one per frame.
        for (int i = 0; i < 8; i++) f.rt.Tick(1f / 60f);

        // The web address and the missing file produce no callback at all, not an empty one.
        Assert.Equal(2, response.bodies.Count);
        Assert.Equal("hello", Assert.IsType<string>(response.bodies[0]));
        Assert.Equal(new byte[] { 1, 2, 3 }, Assert.IsType<byte[]>(response.bodies[1]));
        Assert.Equal(new[] { "Cannot find file [" + Path.Combine(f.DataDirectory, "missing.txt") + "]" }, cap.Errors);
        Assert.Empty(FileReader.requests);
        Assert.False(reader.requesting);
    }

    [Fact]
    public void The_render_texture_has_the_image_size_in_screen_pixels_and_is_freed_when_disabled()
    {
        using var f = new TarnixFixture();
        var canvasObject = new GameObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        // Sizes are multiplied by this factor: 100.6 x 50.2 units become 201.2 x 100.4 pixels,
        // stored as 201 x 100.
        canvas.scaleFactor = 2f;
        var camera = new GameObject("PreviewCamera").AddComponent<Camera>();
        camera.enabled = false;

        var view = new GameObject("Preview");
        // Kept inactive until the camera is assigned, so the consumer is not enabled half wired.
        view.SetActive(false);
        view.transform.SetParent(canvasObject.transform);
        var rect = RectTransform.Of(view);
        rect.sizeDelta = new Vector2(100.6f, 50.2f);
        var image = view.AddComponent<RawImage>();
        var consumer = view.AddComponent<RenderTextureConsumer>();
        consumer.m_OffscreenCam = camera;
        view.SetActive(true);
        f.rt.Advance(0.1f);

        var rt = Assert.IsType<RenderTexture>(image.texture);
        Assert.Equal((201, 100), (rt.width, rt.height));
        Assert.Same(rt, camera.targetTexture);
        Assert.True(camera.enabled);

        // A resize must bring a new texture, 50 units times 2 giving 100 pixels, and release the
        // old one, which is why rt is checked afterwards.
        rect.sizeDelta = new Vector2(50f, 50f);
        f.rt.Advance(0.1f);
        Assert.False(rt.isCreated);
        Assert.Equal((100, 100), (image.texture!.width, image.texture.height));

        // Disabling takes effect at once, with no frame in between: image and camera let go of the
        // texture and the camera is switched off again.
        consumer.enabled = false;
        Assert.Null(image.texture);
        Assert.Null(camera.targetTexture);
        Assert.False(camera.enabled);
    }

    private sealed class Marker : Component { }

    [Fact]
    public void RemoveChildrenByType_removes_active_carriers_at_or_under_the_root()
    {
        using var f = new TarnixFixture();
        var root = new GameObject("Root");
        root.AddComponent<Marker>();
        var a = new GameObject("A"); a.transform.SetParent(root.transform); a.AddComponent<Marker>();
        var b = new GameObject("B"); b.transform.SetParent(root.transform);
        var hidden = new GameObject("Hidden"); hidden.transform.SetParent(b.transform); hidden.AddComponent<Marker>(); hidden.SetActive(false);
        var deep = new GameObject("Deep"); deep.transform.SetParent(b.transform); deep.AddComponent<Marker>();

        // Starting at B, which has no marker, only Deep qualifies: A lies outside the subtree and
        // Hidden is inactive, so both survive, as does B.
        UITools.RemoveChildrenByType(b.transform, typeof(Marker));
        f.rt.Tick(1f / 60f);
        Assert.Equal((false, false, false, true), (a.IsDestroyed, b.IsDestroyed, hidden.IsDestroyed, deep.IsDestroyed));

        // Now the root carries the marker itself, so it goes too.
        UITools.RemoveChildrenByType(root.transform, typeof(Marker));
        f.rt.Tick(1f / 60f);
        Assert.True(root.IsDestroyed);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void BlackSwitcher_follows_the_services_answer(bool answer, bool blackShown)
    {
        using var f = new TarnixFixture();
        var white = new GameObject("White");
        var black = new GameObject("Black");
        BlackSwitcher.isBlack = () => answer;
        try
        {
            var s = new GameObject("Switcher");
            // The switcher gets its two objects while inactive and takes its answer on activation.
            // The callback is null again before the check, so the answer must have been applied
            // during SetActive.
            s.SetActive(false);
            var sw = s.AddComponent<BlackSwitcher>();
            sw.white = white; sw.black = black;
            s.SetActive(true);
        }
        finally { BlackSwitcher.isBlack = null; }
        Assert.Equal((blackShown, !blackShown), (black.activeSelf, white.activeSelf));
    }
}

public class DeviceIdFileTests
{
    [Fact]
    public void An_unusable_stored_device_id_is_kept_aside_and_a_new_one_is_stored_and_read_again()
    {
        using var f = new TarnixFixture();
        var path = Path.Combine(f.DataDirectory, DeviceIdentity.FallbackFileName);
        // The control character at the end helps make this text unusable as an id.
        File.WriteAllText(path, "damaged id\u0001");
        using var log = Log.Capture();

        var id = DeviceIdentity.ReadOrCreateFallback(f.DataDirectory);

        Assert.True(DeviceIdentity.IsUsable(id));
        Assert.Single(log.Warnings);
        // Exactly one copy is kept, with the damaged text unchanged.
        Assert.Equal("damaged id\u0001", File.ReadAllText(Assert.Single(KeptCopies.Of(path))));
        // A second call returning the same id shows the new one reached the file.
        Assert.Equal(id, DeviceIdentity.ReadOrCreateFallback(f.DataDirectory));
    }
}
