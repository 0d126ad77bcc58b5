namespace Tarnix.Bridge;

/// <summary>The message of the host's <c>OnAdsDismissed</c> callback.</summary>
[Serializable]
public sealed class AdsResult
{
    public bool clicked;
    public bool rewarded;
}
