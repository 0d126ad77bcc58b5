namespace Tarnix.Bridge;

/// <summary>The advert types the host serves.</summary>
public enum AdKind { Banner, Interstitial, RewardedVideo, Native }
