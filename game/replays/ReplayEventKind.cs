using Bounce.Game.Flow;
using Bounce.Game.Player;
using Bounce.Game.Ui;
using Bounce.Game.Store;
using Bounce.Game.TemplateKit;

namespace Bounce.Game.Replays;

/// <summary>What a person (or the advert) did in one frame of a recorded run.</summary>
public enum ReplayEventKind : byte
{
    /// <summary>A tap the ball took (a dive).</summary>
    Tap = 1,
    /// <summary>The run started from the keyboard (Enter or Space on the main page).</summary>
    StartByKey = 2,
    /// <summary>The run started from a click on the main page, released in this frame.</summary>
    StartByClick = 3,
    Pause = 4,
    Resume = 5,
    /// <summary>The revive was asked for (the offer's button).</summary>
    ReviveAsked = 6,
    /// <summary>The rewarded video ended with its reward: the ball comes back.</summary>
    ReviveRewarded = 7,
    /// <summary>The rewarded video ended without a reward: the run ends.</summary>
    ReviveRefused = 8,
}

/// <summary>One event of a replay: what and in which frame (counted from the scene's build).</summary>
public readonly record struct ReplayEvent(int frame, ReplayEventKind kind);
