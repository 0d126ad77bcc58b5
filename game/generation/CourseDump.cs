/*
 * Builds each JSON line by hand in one shared buffer. WriteColumn clears the buffer, appends the
 * fields in a fixed order through Payload, Number and String, then hands the finished line to the
 * writer. Since these helpers all append to the same buffer, their call order is the output order,
 * and two WriteColumn calls must not overlap. Dispose ends the dump and closes the writer only if
 * the dump owns it.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Bounce.Game.World;

namespace Bounce.Game.Generation;

/// <summary>
/// Writes every placed column as one JSON object per line, in placement order. One line buffer is
/// reused, so a column costs no allocation beyond what the writer itself buffers.
/// </summary>
public sealed class CourseDump : IDisposable
{
    /// <summary>
    /// Payload indexes these names by numeric value, which works while the enum runs from 0 without
    /// gaps: LevelBorder = 8 is the ninth name.
    /// </summary>
    private static readonly string[] ObjectTypeNames = Enum.GetNames<ObjectSpawnSettings.ObjectType>();
    private static readonly string[] ItemTypeNames = Enum.GetNames<SpecialSpawnItem.Type>();

    private readonly TextWriter _writer;
    private readonly bool _ownsWriter;
    private readonly StringBuilder _line = new(256);

    public CourseDump(TextWriter writer, bool ownsWriter = true)
    {
        _writer = writer;
        _ownsWriter = ownsWriter;
    }

    /// <summary>Lines written so far.</summary>
    public int ColumnCount { get; private set; }

    /// <summary>Flush after every line, so a run that ends abruptly keeps its course.</summary>
    public bool AutoFlush { get; set; } = true;

    /// <summary>A dump into a new (or truncated) file.</summary>
    public static CourseDump Open(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Written without a byte order mark, so the first line starts directly with its brace. The
        // dump owns this writer by default, so Dispose closes the file.
        return new CourseDump(new StreamWriter(full, append: false, new UTF8Encoding(false)));
    }

    public void WriteColumn(int x, in QueueElement e, bool colliderEnabled, Vector2 colliderSize, Vector2 colliderOffset, int levelNumber, bool stretchStart)
    {
        var b = _line.Clear();
        b.Append("{\"x\":").Append(x);
        b.Append(",\"platformID\":").Append(e.platformID);
        b.Append(",\"height\":"); Number(e.platformHeight);
        b.Append(",\"combo\":").Append(e.isComboPlatform ? "true" : "false");
        b.Append(",\"payload\":"); Payload(e.specialSpawnItem);
        b.Append(",\"collider\":");
        if (!colliderEnabled) b.Append("null");
        else
        {
            // The order is size X, size Y, offset X, offset Y: a 1 by 0.5 collider with no offset
            // gives [1,0.5,0,0].
            b.Append('['); Number(colliderSize.X);
            b.Append(','); Number(colliderSize.Y);
            b.Append(','); Number(colliderOffset.X);
            b.Append(','); Number(colliderOffset.Y);
            b.Append(']');
        }
        b.Append(",\"levelNumber\":").Append(levelNumber);
        b.Append(",\"stretchStart\":").Append(stretchStart ? "true" : "false");
        b.Append('}');
        _writer.Write(_line);
        _writer.Write('\n');
        ColumnCount++;
        if (AutoFlush) _writer.Flush();
    }

    private void Payload(SpecialSpawnItem? item)
    {
        var b = _line;
        switch (item)
        {
            case null:
                b.Append("null");
                return;
            case PowerUpSpawnSettings p:
                Type("PowerUp");
                b.Append(",\"powerUpType\":").Append((int)p.powerUpType);
                break;
            // Must stand before the ObjectSpawnSettings case: a level border is one too, and its
            // preset would go unwritten there.
            case LevelBorderSpawnSettings border:
                Type("LevelBorder");
                if (border.preferedPreset != null) { b.Append(",\"preferedPreset\":"); String(border.preferedPreset); }
                break;
            case ObjectSpawnSettings o:
                // The cast to uint checks both ends at once: -1 becomes 4294967295 and falls back
                // to "Object".
                Type((uint)o.objectType < (uint)ObjectTypeNames.Length ? ObjectTypeNames[(int)o.objectType] : "Object");
                break;
            case MobSpawnSettings m:
                Type("Mob");
                b.Append(",\"groundPlatformsAmount\":").Append(m.groundPlatformsAmount);
                break;
            case MovingPlatformSpawnSettings mv:
                Type("Moving");
                b.Append(",\"platformsAmount\":").Append(mv.platformsAmount);
                b.Append(",\"movingSpaceLength\":").Append(mv.movingSpaceLength);
                break;
            default:
                Type((uint)item.type < (uint)ItemTypeNames.Length ? ItemTypeNames[(int)item.type] : "None");
                break;
        }
        // Closes the brace that Type opened; the null case has already returned because it opened
        // none.
        b.Append('}');
    }

    private void Type(string name) => _line.Append("{\"type\":\"").Append(name).Append('"');

    private void Number(float value)
    {
        Span<char> buffer = stackalloc char[32];
        // The invariant culture keeps the decimal point; a comma, as in 1,5, would split one
        // number into two array entries.
        if (value.TryFormat(buffer, out int written, default, CultureInfo.InvariantCulture)) _line.Append(buffer[..written]);
        else _line.Append('0');
    }

    private void String(string s)
    {
        _line.Append('"');
        foreach (char c in s)
        {
            if (c == '"' || c == '\\') _line.Append('\\').Append(c);
            else if (c < ' ') _line.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else _line.Append(c);
        }
        _line.Append('"');
    }

    public void Flush() => _writer.Flush();

    public void Dispose()
    {
        // Flushed even when the caller keeps the writer, so lines held back with AutoFlush off
        // still reach it.
        _writer.Flush();
        if (_ownsWriter) _writer.Dispose();
    }
}
