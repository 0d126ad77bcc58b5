namespace Bounce.App;

/// <summary>The headings of the help, in the order they are printed.</summary>
public enum FlagGroup { Play, Tools, FrameworkDemo, Server }
