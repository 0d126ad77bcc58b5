using Bounce.Game.Flow;

namespace Bounce.Game.Generation;

/// <summary>Zone data kept for the designers' files; the generator never selects a zone.</summary>
public class ZoneSpawnSettings
{
    public Zone type = Zone.None;
    public int zoneSpawnPercentage;
    public int platformsAmount;
    public PlatformsSettingsContainer platformsSettings = new();

    public QueueElement[] GetRandomSpawnQueue(float platformHeight) => platformsSettings.GetRandomPlatformSpawnQueue(platformHeight);
}
