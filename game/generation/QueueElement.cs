using System.Runtime.CompilerServices;
using Bounce.Game.Flow;
using Bounce.Game.World;

namespace Bounce.Game.Generation;

/// <summary>
/// One queued course column: the platform type id, the platform top's height, the combo mark and
/// an optional payload. A value type; payloads may be shared between elements.
/// </summary>
public struct QueueElement : IEquatable<QueueElement>
{
    /// <summary>Id of a gap column (the value of <see cref="PlatformType.Shield"/>); -1 is read as a gap too.</summary>
    public const int AirID = (int)PlatformType.Shield;

    public int platformID;
    public float platformHeight;
    public bool isComboPlatform;
    public SpecialSpawnItem? specialSpawnItem;

    public QueueElement(PlatformType platformType, float heigth, SpecialSpawnItem? specialSpawnItem = null, bool isComboPlatform = false)
    {
        platformID = (int)platformType;
        platformHeight = heigth;
        this.specialSpawnItem = specialSpawnItem;
        // Every jump column is a combo column.
        this.isComboPlatform = isComboPlatform || platformType == PlatformType.Jump;
    }

    /// <summary>A gap column at height 0 without payload.</summary>
    public static QueueElement Air => new(PlatformType.Shield, 0f);

    public readonly bool IsAir => platformID == AirID || platformID == -1;

    // The combo mark is not part of identity: marking a queued column does not make it another column.
    public readonly bool Equals(QueueElement other) =>
        platformID == other.platformID
        && platformHeight.Equals(other.platformHeight)
        && ReferenceEquals(specialSpawnItem, other.specialSpawnItem);

    public override readonly bool Equals(object? obj) => obj is QueueElement other && Equals(other);

    public override readonly int GetHashCode() =>
        HashCode.Combine(platformID, platformHeight, specialSpawnItem == null ? 0 : RuntimeHelpers.GetHashCode(specialSpawnItem));

    public static bool operator ==(QueueElement a, QueueElement b) => a.Equals(b);
    public static bool operator !=(QueueElement a, QueueElement b) => !a.Equals(b);

    public override readonly string ToString() =>
        $"({platformID}, {platformHeight}{(isComboPlatform ? ", combo" : "")}{(specialSpawnItem != null ? ", " + specialSpawnItem : "")})";
}
