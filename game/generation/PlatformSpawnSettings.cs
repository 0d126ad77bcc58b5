using Bounce.Engine;
using Bounce.Game.Flow;

namespace Bounce.Game.Generation;

/// <summary>One weighted stretch kind: the block's platform type and its length ranges.</summary>
public class PlatformSpawnSettings
{
    public PlatformType basicPlatformType = PlatformType.Normal;
    /// <summary>Weight in percentage points of 100.</summary>
    public int platformSpawnPercentage;
    public int minPlatformsAmount = 1;
    public int maxPlatformsAmount = 1;
    public int minExtraPlatformsAmount;
    public int maxExtraPlatformsAmount;

    public int GetRandomBasicPlatformsAmount() => GameRandom.Range(minPlatformsAmount, maxPlatformsAmount + 1);

    public int GetRandomExtraPlatformsAmount() => GameRandom.Range(minExtraPlatformsAmount, maxExtraPlatformsAmount + 1);
}
