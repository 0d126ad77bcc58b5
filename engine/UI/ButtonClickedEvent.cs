namespace Bounce.Engine.UI;

/// <summary>What a button calls when clicked.</summary>
public sealed class ButtonClickedEvent : UIEvent { }
