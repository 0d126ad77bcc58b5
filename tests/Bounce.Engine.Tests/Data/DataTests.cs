/*
 * Tests reading and writing records as JSON, and loading files below a configurable assets folder.
 * Settings and Row are sample records whose fields have recognisable defaults, so a test can tell
 * a value that was read from one left alone. JsonTests works on strings. AssetsTests points the
 * static Assets.Root at a fresh temporary folder for the length of a test, writes files there and
 * checks both the loaded results and the error messages.
 */
using Bounce.Engine.Data;

namespace Bounce.Engine.Tests.Data;

/// <summary>
/// The numbers are what the JSON holds, so changing them changes the meaning of stored data; the
/// gap before 4 shows that values are not list positions.
/// </summary>
public enum Kind { Plain = 0, Spiked = 1, Moving = 4 }

public sealed class Row
{
    public float aspectRatio;
    public float disablerOffsetX = -7f;
}

public sealed class Settings
{
    public int maxLevel = 10;
    public string title = "default";
    public Kind kind = Kind.Plain;
    public List<Row> rows = new();
    public float[] weights = { 1f };
    public int Count { get; set; } = 2;
}

public class JsonTests
{
    [Fact]
    public void Records_read_by_exact_field_names_keeping_defaults_and_ignoring_unknown_fields()
    {
        // The text deliberately holds a comment, trailing commas, an unknown object and a second
        // key differing only in case, and all of them must be tolerated.
        var s = Json.Deserialize<Settings>("""
            // designer notes are allowed
            {
              "maxLevel": 25,
              "kind": 4,
              "MaxLevel": 99,
              "unknown": { "x": 1 },
              "rows": [ { "aspectRatio": 2.16, }, ],
              "Count": 5,
            }
            """);
        // Names match by exact case: the later "MaxLevel": 99 must not overwrite 25.
        Assert.Equal(25, s.maxLevel);
        Assert.Equal(Kind.Moving, s.kind);
        Assert.Equal("default", s.title);
        Assert.Equal(2.16f, Assert.Single(s.rows).aspectRatio);
        // Defaults hold inside list elements too: the row gave no offset, so the initializer's -7
        // remains.
        Assert.Equal(-7f, s.rows[0].disablerOffsetX);
        Assert.Equal(5, s.Count);
        Assert.Equal(new[] { 1f }, s.weights);
    }

    [Fact]
    public void Writing_then_reading_gives_the_same_record_with_enums_as_numbers()
    {
        var s = new Settings { maxLevel = 3, kind = Kind.Spiked, title = "关卡" };
        s.rows.Add(new Row { aspectRatio = 1.5f });
        var text = Json.Serialize(s);
        Assert.Contains("\"kind\":1", text);
        var back = Json.Deserialize<Settings>(text);
        Assert.Equal(3, back.maxLevel);
        Assert.Equal(Kind.Spiked, back.kind);
        Assert.Equal("关卡", back.title);
        Assert.Equal(1.5f, back.rows[0].aspectRatio);
    }

    [Fact]
    public void TryDeserialize_reports_where_the_text_is_wrong()
    {
        Assert.False(Json.TryDeserialize<Settings>("{\n  \"maxLevel\": \"ten\"\n}", out var s, out var error));
        // A failed read still hands back a usable record holding the defaults, here maxLevel 10.
        Assert.Equal(10, s.maxLevel);
        Assert.Contains("$.maxLevel", error);
        Assert.Contains("line 2", error);
        Assert.DoesNotContain("\n", error);
    }
}

public class AssetsTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "bounce-assets-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Captured by the initializer, before the constructor replaces the root.
    /// </summary>
    private readonly string _oldRoot = Assets.Root;

    public AssetsTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "game", "generation"));
        Assets.Root = _root;
    }

    public void Dispose()
    {
        // The root is static and outlives this test; restoring it before the delete means a
        // failing delete cannot leave it pointing at the temporary folder.
        Assets.Root = _oldRoot;
        Directory.Delete(_root, true);
    }

    private void Write(string rel, string text) => File.WriteAllText(Path.Combine(_root, rel), text);

    [Fact]
    public void Loads_records_text_and_bytes_by_relative_path()
    {
        Write("game/generation/levels.json", "{ \"maxLevel\": 4 }");
        Assert.True(Assets.Exists("game/generation/levels.json"));
        Assert.Equal(4, Assets.Load<Settings>("game/generation/levels.json").maxLevel);
        Assert.Equal("{ \"maxLevel\": 4 }", Assets.ReadText("game/generation/levels.json"));
        // The text is 17 ASCII characters, and WriteAllText writes UTF-8 without a byte order
        // mark, so the byte count is the same.
        Assert.Equal(17, Assets.ReadBytes("game/generation/levels.json").Length);
        Assert.Equal(Path.Combine(_root, "game", "generation", "levels.json"), Assets.FullPath("game/generation/levels.json"));
    }

    public static TheoryData<string, string?, string[]> BadAssets => new()
    {
        // file, content (null: missing), fragments of the message
        { "game/missing.json", null, new[] { "game/missing.json", "missing" } },
        { "game/broken.json", "{ \"maxLevel\": 4,\n  \"rows\": [ { \"aspectRatio\": oops } ] }", new[] { "game/broken.json", "Settings", "line 2" } },
        { "game/typed.json", "{\n\n  \"rows\": [ { \"aspectRatio\": \"wide\" } ] }", new[] { "game/typed.json", "$.rows[0].aspectRatio", "line 3" } },
        { "game/empty.json", "", new[] { "game/empty.json" } },
    };

    [Theory]
    [MemberData(nameof(BadAssets))]
    public void A_missing_or_malformed_asset_fails_with_one_line_naming_the_file_and_place(string rel, string? content, string[] fragments)
    {
        // Null content means no file is written, which produces the missing-file case.
        if (content != null) Write(rel.Replace('/', Path.DirectorySeparatorChar), content);
        var e = Assert.Throws<AssetException>(() => Assets.Load<Settings>(rel));
        foreach (var f in fragments) Assert.Contains(f, e.Message);
        Assert.DoesNotContain("\n", e.Message);
        Assert.Equal(e.Message, e.ToString()); // printed without a stack trace
        Assert.Equal(rel, e.AssetPath);
    }

    [Fact]
    public void A_path_leaving_the_assets_folder_is_refused()
    {
        var e = Assert.Throws<AssetException>(() => Assets.ReadText("../outside.json"));
        Assert.Contains("outside the assets folder", e.Message);
        // Exists answers false for an escaping path, where ReadText throws.
        Assert.False(Assets.Exists("../outside.json"));
    }
}
