using Bounce.Engine;
using Bounce.Game.Flow;
using Bounce.Game.Player;
using Bounce.Game.Ui;
using Bounce.Game.Store;
using Bounce.Game.TemplateKit;

namespace Bounce.Game.Replays;

/// <summary>
/// One finished run as its inputs: the generator's state when the scene was built, every frame's
/// length and what was done in which frame. The game is deterministic, so playing these back gives
/// the same run, the same score and the same distance.
/// </summary>
public sealed class Replay
{
    /// <summary>The game version that recorded it; another version's runs do not play the same.</summary>
    public string gameVersion = ReplayFormat.GameVersion;
    /// <summary>The generator as the run's scene was built.</summary>
    public RandomState random;
    /// <summary>The clock as the scene was built: which frames run fixed steps, and the float times read.</summary>
    public ClockState clock;
    /// <summary>The daily challenge's day as yyyyMMdd, or 0 for an ordinary run.</summary>
    public int day;
    /// <summary>The window the run was played in: the view's width decides how far ahead the course is laid.</summary>
    public int screenWidth = 540, screenHeight = 960;
    /// <summary>Whether the scene opened on the main page (else the run started at once).</summary>
    public bool showMenu = true;
    /// <summary>The skin worn: its effects draw from the generator.</summary>
    public int skinId;
    /// <summary>Every frame's length in 1/<see cref="FrameTime.UnitsPerSecond"/> s, from the first frame after the build.</summary>
    public List<int> frameUnits = new();
    public List<ReplayEvent> events = new();
    /// <summary>
    /// The ball's path for a ghost: x and y every <see cref="TrackStep"/> frames from the run's start
    /// (the frame of <see cref="trackStart"/>). Drawn only; a check plays the run and ignores it.
    /// </summary>
    public List<float> track = new();
    public int trackStart;
    public const int TrackStep = 2;
    public int score;
    /// <summary>The ball's x when the run ended, in world units.</summary>
    public float distance;
    /// <summary>Whether the run beat the stored high score; not stored in the file but in its name.</summary>
    public bool personalBest;
    /// <summary>When it was played (UTC), for the folder's order; not part of the run.</summary>
    public DateTime playedAt;

    public int FrameCount => frameUnits.Count;

    /// <summary>Game time the replay covers, in seconds.</summary>
    public double Seconds
    {
        get
        {
            long units = 0;
            foreach (var u in frameUnits) units += u;
            return units / (double)FrameTime.UnitsPerSecond;
        }
    }
}
