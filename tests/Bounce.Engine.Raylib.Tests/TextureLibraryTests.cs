/*
 * Checks that a picture file is decoded in the background: the first TryGet starts the work and
 * returns false, and later calls return true once the texture can be used. It needs a window
 * because the upload does.
 */
using Bounce.Engine.Rendering;

namespace Bounce.Engine.Raylib.Tests;

public class TextureLibraryTests
{
    [Fact]
    public void A_downloaded_picture_is_decoded_off_the_frame_and_shows_once_it_is_ready()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return; // needs a window for the upload
        var dir = Directory.CreateTempSubdirectory("bounce-textures-").FullName;
        try
        {
            using var window = new RaylibWindow();
            Assert.True(window.Open(64, 64, "textures", hidden: true));
            var path = Path.Combine(dir, "icon.png");
            // A copy in a temporary folder serves as the downloaded file, so the cleanup never
            // touches the repository's own picture.
            File.Copy(Path.Combine(RepoRoot(), "server", "data", "spread", "pictures", "hopball-icon.png"), path);
            using var library = new TextureLibrary(dir);
            var texture = new Texture2D(path);

            // The frame that first asks does not wait for the decoder.
            Assert.False(library.TryGet(texture, out _, out _));
            bool ready = false;
            // Asks again every 5 ms, for at most 30 seconds, and stops at the first success.
            for (var until = DateTime.UtcNow.AddSeconds(30); !ready && DateTime.UtcNow < until; Thread.Sleep(5))
                ready = library.TryGet(texture, out _, out _);
            Assert.True(ready);
            // The texture was built from a path alone; its size matches the decoded picture once
            // TryGet has succeeded.
            Assert.Equal((64, 64), (texture.width, texture.height));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    private static string RepoRoot()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Bounce.sln"))) d = d.Parent;
        return d!.FullName;
    }
}
