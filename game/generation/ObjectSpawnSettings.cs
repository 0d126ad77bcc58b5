/*
 * Pairs an object kind with its offset and passes Type.Object to the base class, so subclasses
 * such as the level border carry that tag too.
 */
using System.Numerics;
using Bounce.Game.World;

namespace Bounce.Game.Generation;

/// <summary>A payload object placed at an offset from its column's platform top.</summary>
public class ObjectSpawnSettings : SpecialSpawnItem
{
    /// <summary>
    /// CourseDump looks names up by these values, so keep them running from 0 without gaps.
    /// </summary>
    public enum ObjectType
    {
        PowerUp = 0,
        WarningSign = 1,
        PortalIn = 2,
        PortalOut = 3,
        PowerUpDisabler = 4,
        CanyonPassedTrigger = 5,
        RelaxLocationEnteranceParticle = 6,
        RelaxLocationBottomCollider = 7,
        LevelBorder = 8,
    }

    public Vector3 additionalPosition;
    public ObjectType objectType;

    public ObjectSpawnSettings(ObjectType type, Vector3 additionalPosition) : base(Type.Object)
    {
        objectType = type;
        this.additionalPosition = additionalPosition;
    }

    public override string ToString() => objectType.ToString();
}
