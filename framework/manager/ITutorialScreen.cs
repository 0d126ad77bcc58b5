namespace Tarnix.Manager;

/// <summary>The tutorial screen: a confirmation screen that reports "ScreenDismissed" when done.</summary>
public interface ITutorialScreen : IConfirmScreen { }
