using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Data;
using Bounce.Engine.Rendering;
using Bounce.Game.Flow;
using Bounce.Game.Ui;
using Bounce.Game.World;

namespace Bounce.Game.Replays;

/// <summary>
/// A translucent ball that flies the path of an earlier run (its replay's track) from the moment
/// the current run starts, so the player races their best. It reads a float array the replay
/// already holds: nothing is made per frame.
/// </summary>
public sealed class GhostBall : Component
{
    private float[] _path = Array.Empty<float>();
    private int _samples;
    private int _frames = -1;
    private GameObject? _ball;
    /// <summary>Whether the run is on (the game flow controller's, unless a test gives its own).</summary>
    internal Func<bool> runOn = static () => GameController.IsGameActive;

    /// <summary>The translucent ball itself, shown while its run lasts.</summary>
    public GameObject? Ball => _ball;

    /// <summary>Adds a ghost of <paramref name="replay"/> to the scene being built; none without a path.</summary>
    public static GhostBall? Create(Replay replay)
    {
        if (replay.track.Count < 4) return null;
        var look = Assets.Exists(GhostLook.AssetPath) ? Assets.Load<GhostLook>(GhostLook.AssetPath) : new GhostLook();
        var go = new GameObject("Ghost");
        var ghost = go.AddComponent<GhostBall>();
        ghost._path = replay.track.ToArray();
        ghost._samples = ghost._path.Length / 2;
        var ball = new GameObject("Ghost Ball");
        ball.transform.SetParent(go.transform, false);
        ball.transform.localScale = new Vector3(look.diameter);
        var renderer = ball.AddComponent<MeshRenderer>();
        renderer.mesh = PrimitiveMesh.Sphere;
        var c = ColorParsing.Parse(look.color, "ghost colour");
        renderer.sharedMaterial = new Material(look.shader) { name = "Ghost", color = new Color(c.r, c.g, c.b, Math.Clamp(look.opacity, 0f, 1f)), transparent = true };
        ghost._ball = ball;
        ball.SetActive(false);
        go.transform.position = new Vector3(ghost._path[0], ghost._path[1], 0f);
        return ghost;
    }

    protected override void Update()
    {
        if (_frames < 0)
        {
            if (!runOn()) return;
            _frames = 0;
            _ball?.SetActive(true);
        }
        // The path is sampled in frames of the run; a paused run holds the ghost too.
        if (!PauseManager.PauseState) _frames++;
        float at = _frames / (float)Replay.TrackStep;
        int i = (int)at;
        if (i >= _samples - 1)
        {
            // Its run ended here.
            _ball?.SetActive(false);
            return;
        }
        float t = at - i;
        float x = _path[2 * i] + (_path[2 * i + 2] - _path[2 * i]) * t;
        float y = _path[2 * i + 1] + (_path[2 * i + 3] - _path[2 * i + 1]) * t;
        transform.position = new Vector3(x, y, 0f);
    }
}
