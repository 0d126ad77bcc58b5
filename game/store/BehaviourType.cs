namespace Bounce.Game.Store;

/// <summary>How a skin is unlocked; the values are stored in the skin assets.</summary>
public enum BehaviourType { Default = 0, Achievement = 1, Ads = 2, Share = 3 }
