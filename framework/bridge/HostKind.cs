namespace Tarnix.Bridge;

/// <summary>Which host the game talks to (<c>--host</c>).</summary>
public enum HostKind
{
    /// <summary>No host: every call is skipped and every query answers its fallback.</summary>
    None = 0,
    /// <summary>The desktop stand-in that simulates adverts offline.</summary>
    Desktop = 1,
}
