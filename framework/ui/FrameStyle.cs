namespace Tarnix.UI;

/// <summary>How a kind of dialog frame looks: its backdrop and panel colours (names in the theme), corners, motion, and whether the panel scales to fit the window.</summary>
public sealed record FrameStyle
{
    // The plain frame is a dialog's: names the framework's theme has.
    public string backdrop = "dialogBackdrop";
    public string panel = "dialogPanel";
    public float cornerRadius = 36f;
    public string motion = "panel";
    /// <summary>The panel keeps its design size and is scaled to fit its canvas (the meta screens); otherwise it is sized in canvas units.</summary>
    public bool fit;
}
