namespace Tarnix.Bridge;

/// <summary>One advert type of one source: its weight among the sources and its placement ids.</summary>
[Serializable]
public sealed class AdsIds
{
    /// <summary>Relative weight of the source for this advert type (never negative).</summary>
    public int weight;
    /// <summary>Placement ids; empty when the source has no placement of this type.</summary>
    public string[] adsIds = Array.Empty<string>();

    public bool hasPlacements => adsIds is { Length: > 0 };
}
