using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Bounce.Engine;
using Bounce.Game.Flow;
using Bounce.Game.Player;
using Bounce.Game.Ui;
using Bounce.Game.Store;
using Bounce.Game.TemplateKit;

namespace Bounce.Game.Replays;

/// <summary>Why a replay file cannot be played.</summary>
public enum ReplayProblem { None, TooLarge, Malformed, OtherVersion }

/// <summary>
/// The replay file: "BNCR", a format byte and the game version in the clear (so any later build can
/// say whose file it is), then the run deflated: the generator, the window, the skin, the result,
/// the frame lengths as runs of equal lengths, and the events as frame gaps. A ten-minute run at a
/// steady frame rate takes well under a kilobyte; a window's uneven frames a few kilobytes.
/// </summary>
public static class ReplayFormat
{
    /// <summary>
    /// The version of everything that decides a run (physics, course generation, designer data).
    /// Raise it with every change that makes an old run play differently: the server then refuses
    /// replays of the old one instead of failing them as forged.
    /// </summary>
    public const string GameVersion = "bounce-2027.1";

    public const string FileExtension = ".replay";
    /// <summary>The largest file read: a run of hours at an uneven frame rate stays below it.</summary>
    public const int MaxBytes = 256 * 1024;
    /// <summary>An hour at 240 frames a second.</summary>
    public const int MaxFrames = 240 * 3600;
    private const int MaxBodyBytes = 8 * 1024 * 1024;
    private const int MaxVersionBytes = 64;
    private const byte Format = 1;
    private static ReadOnlySpan<byte> Magic => "BNCR"u8;

    public static byte[] Encode(Replay r)
    {
        var body = new MemoryStream();
        using (var z = new DeflateStream(body, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(z, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(r.day);
            w.Write(r.random.seed); w.Write(r.random.s0); w.Write(r.random.s1); w.Write(r.random.s2); w.Write(r.random.s3);
            var c = r.clock;
            w.Write(c.time); w.Write(c.unscaledTime); w.Write(c.fixedTime); w.Write(c.fixedUnscaledTime); w.Write(c.accumulator); w.Write(c.timeScale);
            w.Write7BitEncodedInt(r.screenWidth); w.Write7BitEncodedInt(r.screenHeight);
            w.Write(r.showMenu);
            w.Write(r.skinId);
            w.Write7BitEncodedInt(r.score);
            w.Write(r.distance);
            w.Write(r.playedAt.Ticks);
            var units = r.frameUnits;
            int runs = 0;
            for (int i = 0; i < units.Count; i++) if (i == 0 || units[i] != units[i - 1]) runs++;
            w.Write7BitEncodedInt(runs);
            for (int i = 0; i < units.Count;)
            {
                int j = i;
                while (j < units.Count && units[j] == units[i]) j++;
                w.Write7BitEncodedInt(j - i);
                w.Write7BitEncodedInt(units[i]);
                i = j;
            }
            w.Write7BitEncodedInt(r.events.Count);
            int last = 0;
            foreach (var e in r.events)
            {
                w.Write7BitEncodedInt(e.frame - last);
                w.Write((byte)e.kind);
                last = e.frame;
            }
            // The path in 1/64 units as differences: a few bits a sample.
            w.Write7BitEncodedInt(r.trackStart);
            w.Write7BitEncodedInt(r.track.Count / 2);
            int px = 0, py = 0;
            for (int i = 0; i + 1 < r.track.Count; i += 2)
            {
                int x = (int)MathF.Round(r.track[i] * 64f), y = (int)MathF.Round(r.track[i + 1] * 64f);
                w.Write7BitEncodedInt(ZigZag(x - px));
                w.Write7BitEncodedInt(ZigZag(y - py));
                (px, py) = (x, y);
            }
        }
        var version = Encoding.UTF8.GetBytes(r.gameVersion);
        var file = new byte[Magic.Length + 2 + version.Length + body.Length];
        Magic.CopyTo(file);
        file[4] = Format;
        file[5] = (byte)version.Length;
        version.CopyTo(file, 6);
        body.GetBuffer().AsSpan(0, (int)body.Length).CopyTo(file.AsSpan(6 + version.Length));
        return file;
    }

    /// <summary>The game version a file names, or null when it is no replay file at all.</summary>
    public static string? VersionOf(ReadOnlySpan<byte> file)
    {
        if (file.Length < 6 || !file[..4].SequenceEqual(Magic) || file[5] > MaxVersionBytes || file.Length < 6 + file[5]) return null;
        try { return new UTF8Encoding(false, true).GetString(file.Slice(6, file[5])); }
        catch (DecoderFallbackException) { return null; }
    }

    /// <summary>Reads a replay of this game version; otherwise null with the problem and a one-line reason.</summary>
    public static Replay? Decode(byte[] file, out ReplayProblem problem, out string reason)
    {
        problem = ReplayProblem.Malformed;
        if (file.Length > MaxBytes)
        {
            problem = ReplayProblem.TooLarge;
            reason = $"the replay is {file.Length} bytes, more than {MaxBytes}";
            return null;
        }
        var version = VersionOf(file);
        if (version == null) { reason = "this is not a replay file"; return null; }
        if (file[4] != Format || version != GameVersion)
        {
            problem = ReplayProblem.OtherVersion;
            reason = $"the replay was made by version {Printable(version)} (format {file[4]}); this is {GameVersion}";
            return null;
        }
        try
        {
            var r = Read(file, 6 + file[5], version, out reason);
            if (r != null) problem = ReplayProblem.None;
            return r;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or FormatException or IOException)
        {
            reason = "the replay is damaged: " + e.Message;
            return null;
        }
    }

    private static Replay? Read(byte[] file, int at, string version, out string reason)
    {
        var body = new MemoryStream();
        using (var z = new DeflateStream(new MemoryStream(file, at, file.Length - at), CompressionMode.Decompress))
        {
            var chunk = new byte[16 * 1024];
            int n;
            while ((n = z.Read(chunk)) > 0)
            {
                body.Write(chunk, 0, n);
                if (body.Length > MaxBodyBytes) { reason = "the replay unpacks to more than a run can hold"; return null; }
            }
        }
        body.Position = 0;
        using var rd = new BinaryReader(body, Encoding.UTF8);
        var r = new Replay { gameVersion = version };
        r.day = rd.ReadInt32();
        r.random = new RandomState(rd.ReadInt32(), rd.ReadUInt32(), rd.ReadUInt32(), rd.ReadUInt32(), rd.ReadUInt32());
        r.clock = new ClockState(rd.ReadDouble(), rd.ReadDouble(), rd.ReadDouble(), rd.ReadDouble(), rd.ReadSingle(), rd.ReadSingle());
        r.screenWidth = rd.Read7BitEncodedInt();
        r.screenHeight = rd.Read7BitEncodedInt();
        r.showMenu = rd.ReadBoolean();
        r.skinId = rd.ReadInt32();
        r.score = rd.Read7BitEncodedInt();
        r.distance = rd.ReadSingle();
        long ticks = rd.ReadInt64();
        reason = "";
        var c = r.clock;
        if (r.day != 0 && !DailyChallenge.TryParseDay(r.day, out _)) reason = $"the day {r.day} is no calendar day";
        else if (!(Sane(c.time) && Sane(c.unscaledTime) && Sane(c.fixedTime) && Sane(c.fixedUnscaledTime))
            || !(c.accumulator >= 0f && c.accumulator < 1f) || !(c.timeScale >= 0f && c.timeScale <= 100f)) reason = "the clock is out of range";
        else if (r.screenWidth is < 1 or > 16384 || r.screenHeight is < 1 or > 16384) reason = "the window size is out of range";
        else if (r.score < 0 || !float.IsFinite(r.distance)) reason = "the result is out of range";
        else if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) reason = "the date is out of range";
        if (reason != "") return null;
        r.playedAt = new DateTime(ticks, DateTimeKind.Utc);

        int runs = rd.Read7BitEncodedInt();
        if (runs < 0 || runs > MaxFrames) { reason = "too many frames"; return null; }
        for (int i = 0; i < runs; i++)
        {
            int count = rd.Read7BitEncodedInt(), units = rd.Read7BitEncodedInt();
            if (count < 1 || r.frameUnits.Count + count > MaxFrames) { reason = "too many frames"; return null; }
            if (units < 1 || units > FrameTime.MaxUnits) { reason = $"a frame of {units} units is out of range"; return null; }
            for (int k = 0; k < count; k++) r.frameUnits.Add(units);
        }
        int events = rd.Read7BitEncodedInt();
        if (events < 0 || events > r.frameUnits.Count * 2 + 8) { reason = "more events than frames"; return null; }
        int frame = 0;
        for (int i = 0; i < events; i++)
        {
            int gap = rd.Read7BitEncodedInt();
            var kind = (ReplayEventKind)rd.ReadByte();
            frame += gap;
            if (gap < 0 || frame >= r.frameUnits.Count) { reason = "an event lies outside the frames"; return null; }
            if (!Enum.IsDefined(kind)) { reason = $"unknown event {(byte)kind}"; return null; }
            r.events.Add(new ReplayEvent(frame, kind));
        }
        r.trackStart = rd.Read7BitEncodedInt();
        int samples = rd.Read7BitEncodedInt();
        if (samples < 0 || samples > r.frameUnits.Count / Replay.TrackStep + 2 || r.trackStart < 0) { reason = "the ghost's path is longer than the run"; return null; }
        int qx = 0, qy = 0;
        for (int i = 0; i < samples; i++)
        {
            qx += UnZigZag(rd.Read7BitEncodedInt());
            qy += UnZigZag(rd.Read7BitEncodedInt());
            r.track.Add(qx / 64f);
            r.track.Add(qy / 64f);
        }
        if (body.Position != body.Length) { reason = "the replay has data after its end"; return null; }
        return r;
    }

    private static int ZigZag(int v) => (v << 1) ^ (v >> 31);
    private static int UnZigZag(int v) => (int)((uint)v >> 1) ^ -(v & 1);

    // A year of play at most: the times are totals since the game started.
    private static bool Sane(double t) => t >= 0 && t < 366 * 86400.0;

    private static string Printable(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var c in s) sb.Append(c is >= ' ' and <= '~' ? c : '?');
        return sb.ToString();
    }
}
