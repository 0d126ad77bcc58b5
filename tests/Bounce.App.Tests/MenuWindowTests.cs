using Bounce.Engine.Storage;
using Bounce.Game.Ui;

namespace Bounce.App.Tests;

/// <summary>
/// The real game in a window, played through its screens with synthetic input (a script of a
/// person's clicks and keys): privacy, main page, a run, the game-over panel, home, the store, and
/// Escape twice to quit. Each screenshot is checked for what that screen must show where.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class MenuWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bounce-menus-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private const string Script = """
        until privacy 600
        wait 20
        shot {0}/privacy.png
        wait 2
        click agree
        until main 300
        wait 20
        shot {0}/main.png
        wait 2
        {1}
        click store
        until store 300
        wait 40
        shot {0}/store.png
        wait 2
        key Escape
        until main 300
        key Escape
        wait 5
        key Escape
        """;

    /// <summary>A run to its end (a few dives find a gap soon), the results, and home.</summary>
    private const string Run = """
        click play
        until run 120
        wait 40
        key Space
        wait 40
        key Space
        wait 40
        key Space
        wait 40
        key Space
        until results 4000
        wait 30
        shot {0}/gameover.png
        wait 2
        click home
        until main 600
        """;

    // The landscape window draws slowly under a software renderer: it skips the run.
    [WindowTheory]
    [InlineData(540, 960, true)]
    [InlineData(1280, 720, false)]
    public void A_person_clicks_from_the_main_page_through_a_run_and_the_store_and_quits_with_escape(int w, int h, bool withRun)
    {
        Directory.CreateDirectory(_dir);
        var script = Path.Combine(_dir, "tour.txt");
        File.WriteAllText(script, string.Format(Script, _dir, withRun ? string.Format(Run, _dir) : ""));
        var (status, output) = WindowSmokeTests.RunApp("--frames", "6000", "--fixed-speed", "--seed", "1", "--window", $"{w}x{h}",
            "--data-dir", _dir, "--script", script);
        Assert.True(status == 0, $"the app exited with {status}:\n{output}");
        var log = File.ReadAllLines(Path.Combine(_dir, AppMain.LogFileName));
        var errors = log.Where(l => l.Contains("[error]")).ToList();
        Assert.True(errors.Count == 0, $"the log has errors:\n{string.Join('\n', errors)}");
        Assert.Contains(log, l => l.Contains("Back pressed twice"));
        // The quit wrote the preferences: the accepted agreement is there for the next start.
        Assert.Contains("\"priv\": 1", File.ReadAllText(Path.Combine(_dir, PreferenceStore.FileName)));

        // Screen points of the menus' layout, from the reference area's centre: the portrait column,
        // or the landscape arrangement of a wide window, scaled to fit it.
        bool wide = w > h;
        var reference = wide ? MenuFactory.LandscapeReference : MenuFactory.Reference;
        float s = MathF.Min(w / reference.X, h / reference.Y);
        (int x, int y) At(float px, float py, float lx, float ly) =>
            ((int)(w / 2f + (wide ? lx : px) * s), (int)(h / 2f - (wide ? ly : py) * s));

        var privacy = Shot("privacy.png", w, h);
        AssertAccent(privacy, At(200f, -340f, 220f, -210f), "the privacy panel's accept button");
        AssertText(privacy, At(0f, 215f, 0f, 205f), 700f * s, "the privacy text");

        var main = Shot("main.png", w, h);
        AssertAccent(main, At(0f, -360f, 420f, 10f), "the main page's play button");
        AssertText(main, At(0f, 730f, -500f, 200f), 500f * s, "the title");

        if (withRun)
        {
            var over = Shot("gameover.png", w, h);
            AssertAccent(over, At(0f, -120f, 500f, 80f), "the game-over panel's replay button");
            AssertText(over, At(0f, 170f, -500f, -70f), 300f * s, "the final score", minChanges: 2);
        }

        var store = Shot("store.png", w, h);
        var (px, py) = At(0f, 960f - 200f - 270f, -500f, 150f);
        Assert.True(Spread(store, px, py, (int)(200 * s)) > 0.3f, "the store's preview shows no skin");
        AssertText(store, At(0f, 850f, -500f, 430f), 300f * s, "the store's title");
    }

    private Png Shot(string name, int w, int h)
    {
        var path = Path.Combine(_dir, name);
        Assert.True(File.Exists(path), $"no screenshot {name}");
        var png = Png.Read(path);
        Assert.Equal((w, h), (png.Width, png.Height));
        return png;
    }

    private static void AssertAccent(Png png, (int x, int y) at, string what)
    {
        var (r, g, b) = png[at.x, at.y];
        Assert.True(r > 0.8f && g is > 0.35f and < 0.75f && b < 0.35f, $"{what} is not where it belongs: ({r:F2}, {g:F2}, {b:F2}) at {at}");
    }

    /// <summary>Glyphs along a row: many changes between bright and not.</summary>
    private static void AssertText(Png png, (int x, int y) at, float width, string what, int minChanges = 6)
    {
        int x0 = Math.Max(0, at.x - (int)(width / 2)), x1 = Math.Min(png.Width - 1, at.x + (int)(width / 2));
        int best = 0;
        for (int y = Math.Max(0, at.y - 12); y <= Math.Min(png.Height - 1, at.y + 12); y += 2)
        {
            int changes = 0;
            bool was = false;
            for (int x = x0; x <= x1; x++)
            {
                var (r, g, b) = png[x, y];
                bool bright = r + g + b > 2.2f;
                if (bright != was && x > x0) changes++;
                was = bright;
            }
            best = Math.Max(best, changes);
        }
        Assert.True(best >= minChanges, $"{what} shows no text ({best} changes around {at})");
    }

    /// <summary>The largest difference in one channel within a square around a point.</summary>
    private static float Spread(Png png, int cx, int cy, int half)
    {
        float lo = 3f, hi = 0f;
        for (int y = Math.Max(0, cy - half); y < Math.Min(png.Height, cy + half); y += 2)
            for (int x = Math.Max(0, cx - half); x < Math.Min(png.Width, cx + half); x += 2)
            {
                var (r, g, b) = png[x, y];
                float v = r + g + b;
                lo = MathF.Min(lo, v);
                hi = MathF.Max(hi, v);
            }
        return hi - lo;
    }
}
