using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Storage;
using Bounce.Game.Flow;
using Bounce.Game.Player;
using Bounce.Game.Ui;
using Bounce.Game.Store;
using Bounce.Game.TemplateKit;

namespace Bounce.Game.Replays;

/// <summary>
/// Plays a <see cref="Replay"/> back in the next game scene built: the generator, the window and the
/// skin as they were, each frame as long as it was, and the recorded events where they happened.
/// Taps come from the replay, not from the person watching. The start is pressed through the main
/// page's own input (Enter or a click on Play), so it lands in the same part of its frame as it
/// did; pauses and the revive's answer take effect at the start of the next frame, as they did.
/// </summary>
public sealed class ReplayPlayer : IEngineSystem
{
    private Replay? _replay;
    private int _startFrame, _cursor;
    private bool _armed, _playing, _keyHeld, _mouseHeld;
    private Vector2 _clickAt;
    private int _endedScore = -1;
    private float _endedDistance;

    public static ReplayPlayer? Current => Runtime.CurrentOrNull?.GetService<ReplayPlayer>();

    /// <summary>Installs a player in <paramref name="rt"/> (once) and hooks it before every frame.</summary>
    public static ReplayPlayer Install(Runtime rt)
    {
        var existing = rt.GetService<ReplayPlayer>();
        if (existing != null) return existing;
        var p = new ReplayPlayer();
        rt.AddSystem(p);
        rt.BeforeFrame += p.BeforeFrame;
        return p;
    }

    public Replay? Replay => _replay;
    /// <summary>From the scene's build until the replay's last frame.</summary>
    public bool IsPlaying => _playing;
    /// <summary>Waiting for the game scene to be built.</summary>
    public bool IsArmed => _armed;
    /// <summary>Set when the last frame has played: what the run ended on.</summary>
    public ReplayOutcome? Outcome { get; private set; }
    /// <summary>Raised once the last frame has played.</summary>
    public event Action<ReplayOutcome>? Done;

    /// <summary>Plays <paramref name="replay"/> in the next game scene built.</summary>
    public void Arm(Replay replay)
    {
        _replay = replay;
        _armed = true;
        _playing = false;
        Outcome = null;
    }

    public void Stop()
    {
        _armed = _playing = false;
        ReleaseHeld(Runtime.Current.Input);
    }

    internal void OnSceneBuilding(Runtime rt)
    {
        if (_playing) Stop(); // the scene was left before the end
        if (!_armed || _replay == null) return;
        _armed = false;
        _playing = true;
        var r = _replay;
        GameRandom.RestoreState(r.random);
        rt.Loop.RestoreClock(r.clock);
        rt.Input.screenWidth = r.screenWidth;
        rt.Input.screenHeight = r.screenHeight;
        GameController.showMenu = r.showMenu;
        // Whoever plays it back agreed to the privacy terms to record it.
        PlayerPrefs.SetInt(UIControllerGame.PrivKey, 1);
        _startFrame = (int)rt.Clock.frameCount;
        _cursor = 0;
        _endedScore = -1;
        _endedDistance = 0f;
    }

    /// <summary>The skin the replay was made with, while it plays.</summary>
    public int? SkinId => _playing ? _replay!.skinId : null;

    private int FrameIndex(Runtime rt) => (int)(rt.Clock.frameCount - _startFrame);

    /// <summary>The length the coming frame must have while a replay plays, else <paramref name="otherwise"/>.</summary>
    public float FrameDelta(float otherwise)
    {
        if (!_playing) return otherwise;
        int i = FrameIndex(Runtime.Current);
        var units = _replay!.frameUnits;
        return i >= 0 && i < units.Count ? FrameTime.Seconds(units[i]) : otherwise;
    }

    private void BeforeFrame(Runtime rt)
    {
        if (!_playing) return;
        var input = rt.Input;
        ReleaseHeld(input);
        var r = _replay!;
        int i = FrameIndex(rt);
        if (i >= r.FrameCount)
        {
            Finish();
            return;
        }
        // Events of the frame before that took effect at its end.
        while (_cursor < r.events.Count && r.events[_cursor].frame < i)
        {
            Apply(r.events[_cursor]);
            _cursor++;
        }
        // The start is input of this frame (a click is pressed one frame before its release).
        for (int k = _cursor; k < r.events.Count && r.events[k].frame <= i + 1; k++)
        {
            var e = r.events[k];
            if (e.kind == ReplayEventKind.StartByKey && e.frame == i)
            {
                input.PressKey(KeyCode.Enter);
                _keyHeld = true;
            }
            else if (e.kind == ReplayEventKind.StartByClick && e.frame == i + 1 && MenuScreen.instance?.playButton is { } play)
            {
                var rect = play.rectTransform.GetScreenRect();
                _clickAt = new Vector2(rect.x + rect.width * 0.5f, rect.y + rect.height * 0.5f);
                input.mousePosition = _clickAt;
                input.PressMouse(0);
                _mouseHeld = true;
            }
        }
    }

    private void ReleaseHeld(InputState input)
    {
        if (_keyHeld) input.ReleaseKey(KeyCode.Enter);
        if (_mouseHeld)
        {
            input.mousePosition = _clickAt;
            input.ReleaseMouse(0);
        }
        _keyHeld = _mouseHeld = false;
    }

    /// <summary>True while the player itself pauses, resumes or revives.</summary>
    public bool IsApplying { get; private set; }

    private void Apply(ReplayEvent e)
    {
        IsApplying = true;
        try { ApplyNow(e); }
        finally { IsApplying = false; }
    }

    private static void ApplyNow(ReplayEvent e)
    {
        var game = GameController.instance;
        switch (e.kind)
        {
            case ReplayEventKind.Pause: PauseManager.SetPause(true, true); break;
            case ReplayEventKind.Resume: PauseManager.SetPause(false, true); break;
            case ReplayEventKind.ReviveAsked: game?.RevivePlayer(); break;
            case ReplayEventKind.ReviveRewarded: game?.AnswerRevive(true); break;
            case ReplayEventKind.ReviveRefused: game?.AnswerRevive(false); break;
        }
    }

    /// <summary>Whether the ball takes a tap in this frame (the replay's, while one plays).</summary>
    internal bool TappedNow()
    {
        var r = _replay!;
        int i = FrameIndex(Runtime.Current);
        for (int k = _cursor; k < r.events.Count && r.events[k].frame <= i; k++)
            if (r.events[k].frame == i && r.events[k].kind == ReplayEventKind.Tap) return true;
        return false;
    }

    /// <summary>A game over in the replayed run.</summary>
    internal void Ended(int score, float distance)
    {
        if (!_playing) return;
        _endedScore = score;
        _endedDistance = distance;
    }

    /// <summary>Ends the playing once every frame has run (a loop that ticks the frames itself calls it).</summary>
    public void FinishIfDone()
    {
        if (_playing && FrameIndex(Runtime.Current) >= _replay!.FrameCount) Finish();
    }

    private void Finish()
    {
        _playing = false;
        var r = _replay!;
        Outcome = new ReplayOutcome(r.score, r.distance, _endedScore, _endedDistance);
        Done?.Invoke(Outcome.Value);
    }

    public void OnShutdown()
    {
        if (_playing) Finish();
    }
}

/// <summary>What a replay said it ended on and what playing it gave.</summary>
public readonly record struct ReplayOutcome(int expectedScore, float expectedDistance, int score, float distance)
{
    public bool Matched => score == expectedScore && distance == expectedDistance && score >= 0;

    /// <summary>One line: why it did not match, or "" when it did.</summary>
    public string Reason =>
        Matched ? ""
        : score < 0 ? $"the replay never ended its run (it claims score {expectedScore})"
        : score != expectedScore ? $"the replay ends on score {score}, not the {expectedScore} it claims"
        : $"the replay ends at distance {distance:0.###}, not the {expectedDistance:0.###} it claims";
}
