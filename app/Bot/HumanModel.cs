using System.Text.Json;
using System.Text.Json.Serialization;

namespace Bounce.App.Bot;

/// <summary>
/// How the human-model player falls short of the autopilot. The defaults are a casual player's, as
/// measured: taps decided 180–250 ms ahead, a timing error of 40 ms (one standard deviation), 3 %
/// of taps never made, the course seen up to the view's right edge.
/// </summary>
public sealed class HumanSettings
{
    /// <summary>Each tap is decided this many seconds before it is due, drawn uniformly per tap.</summary>
    public float reactionMin = 0.18f, reactionMax = 0.25f;
    /// <summary>Standard deviation, in seconds, of when a decided tap is actually made.</summary>
    public float timingError = 0.04f;
    /// <summary>Chance that a decided tap is never made.</summary>
    public float missedTaps = 0.03f;
    /// <summary>Units beyond the view's right edge the player still takes into account (negative: fewer).</summary>
    public float viewMargin;
    /// <summary>Seed of the player's own generator; null: taken from the run's seed.</summary>
    public long? seed;

    /// <summary>A one-line problem with the values, or null.</summary>
    public string? Problem()
    {
        if (!(reactionMin >= 0f && reactionMin <= reactionMax && reactionMax <= 2f)) return "reactionMin and reactionMax must satisfy 0 <= reactionMin <= reactionMax <= 2 (seconds)";
        if (!(timingError >= 0f && timingError <= 1f)) return "timingError must be in 0..1 (seconds)";
        if (!(missedTaps >= 0f && missedTaps <= 1f)) return "missedTaps must be in 0..1";
        if (!float.IsFinite(viewMargin) || MathF.Abs(viewMargin) > 100f) return "viewMargin must be in -100..100 (units)";
        return null;
    }

    /// <summary>Reads a settings file; on failure null and a one-line <paramref name="error"/>.</summary>
    public static HumanSettings? Load(string path, out string? error)
    {
        try
        {
            var settings = JsonSerializer.Deserialize(File.ReadAllText(path), BotJson.Default.HumanSettings);
            error = settings == null ? "the file holds no settings" : settings.Problem();
            return error == null ? settings : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            error = e is JsonException ? "not valid human-model settings: " + e.Message : e.Message;
            return null;
        }
    }
}

[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(HumanSettings))]
internal sealed partial class BotJson : JsonSerializerContext;

/// <summary>
/// The human-model player's side of the autopilot: when a planned tap is close enough to be decided,
/// it is committed with a timing error, or dropped; then it is pressed in its frame whatever
/// happened meanwhile. Every draw comes from its own generator, never the course's, so the same
/// seed and settings give the same taps.
/// </summary>
public sealed class HumanModel
{
    public HumanSettings Settings { get; }
    private ulong _state;
    private float _reaction = -1f;
    private long _tapFrame = -1;
    private bool _tapMissed;

    public int Decided { get; private set; }
    public int Missed { get; private set; }

    public HumanModel(HumanSettings settings, long seed)
    {
        Settings = settings;
        // The player's generator is told apart from the course's even with the same number.
        _state = (ulong)(settings.seed ?? seed) ^ 0x6A09E667F3BCC909UL;
    }

    /// <summary>A tap is decided and waits for its frame.</summary>
    public bool Committed => _tapFrame >= 0;

    /// <summary>Seconds ahead the next tap is decided (drawn once per tap).</summary>
    public float Reaction
    {
        get
        {
            if (_reaction < 0f) _reaction = Settings.reactionMin + (Settings.reactionMax - Settings.reactionMin) * (float)NextUniform();
            return _reaction;
        }
    }

    /// <summary>
    /// Decides the tap due <paramref name="dueIn"/> seconds from frame <paramref name="frame"/> (frames last
    /// <paramref name="frameSeconds"/>): it is made a timing error away, one frame from now at the soonest.
    /// </summary>
    public void Commit(long frame, float dueIn, float frameSeconds)
    {
        Decided++;
        float at = dueIn + Settings.timingError * (float)NextGaussian();
        int frames = frameSeconds > 0f ? (int)MathF.Round(at / frameSeconds) : 0;
        _tapFrame = frame + Math.Max(0, frames);
        _tapMissed = NextUniform() < Settings.missedTaps;
        if (_tapMissed) Missed++;
        _reaction = -1f;
    }

    /// <summary>True in the frame a decided tap comes due; <paramref name="press"/> says whether it is made.</summary>
    public bool TapDue(long frame, out bool press)
    {
        press = false;
        if (_tapFrame < 0 || frame < _tapFrame) return false;
        press = !_tapMissed;
        _tapFrame = -1;
        return true;
    }

    /// <summary>The run ended: a tap still waiting is forgotten.</summary>
    public void Cancel() => _tapFrame = -1;

    // SplitMix64: small, and the same on every platform and build.
    private ulong Next()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private double NextUniform() => (Next() >> 11) * (1.0 / (1UL << 53));

    private double NextGaussian()
    {
        double u1 = 1.0 - NextUniform(), u2 = NextUniform();
        return Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2);
    }
}
