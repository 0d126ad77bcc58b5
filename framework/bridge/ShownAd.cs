namespace Tarnix.Bridge;

/// <summary>A full-screen test advert on screen in the desktop host.</summary>
public sealed class ShownAd
{
    internal ShownAd(AdKind kind, string source, int index) { this.kind = kind; this.source = source; this.index = index; }

    public AdKind kind { get; }
    public string source { get; }
    public int index { get; }
    /// <summary>Seconds it has been on screen (real time).</summary>
    public float elapsed { get; internal set; }
    public bool clicked { get; internal set; }
    /// <summary>A rewarded video earned its reward (it stayed on screen to the end).</summary>
    public bool rewarded { get; internal set; }
}
