using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Bounce.Engine.Physics;

/// <summary>
/// What the physics world keeps about one collider: where it is registered, which library body holds
/// its shape, and the values the shape was last built from, so a step rebuilds only what changed.
/// Only <see cref="PhysicsWorld2D"/> reads or writes it. It is one value so that a copied collider
/// (a pool's clone) drops all of it at once and starts unbound, with nothing shared with its original.
/// </summary>
internal struct ColliderBinding
{
    public static readonly ColliderBinding Unbound = new()
    {
        worldIndex = -1, shapeDirty = true, builtLayer = -1, builtMatrixVersion = -1, preparedChange = -1,
    };

    public PhysicsWorld2D? world;
    /// <summary>Place in the world's collider list; -1 while not registered.</summary>
    public int worldIndex;
    /// <summary>Bumped on every enable and disable; a contact remembered under another value is stale.</summary>
    public int generation;

    /// <summary>The body holding the fixture: the rigidbody's, or <see cref="ownBody"/> for a static collider.</summary>
    public Body? host;
    public Rigidbody2D? hostRigidbody;
    public Fixture? fixture;
    /// <summary>A static collider's own body, kept switched off while its piece is pooled.</summary>
    public Body? ownBody;

    /// <summary>Size, offset or trigger flag changed since the shape was built.</summary>
    public bool shapeDirty;
    public bool built;
    public int builtLayer, builtMatrixVersion;
    public Vector3 builtScale;
    public Vector3 builtLocalPosition;
    public Quaternion builtLocalRotation;
    /// <summary>Where <see cref="ownBody"/> was last placed.</summary>
    public Vector3 ownPosition;
    public Quaternion ownRotation;
    /// <summary>The transform's change count when this static collider was last found in place.</summary>
    public int preparedChange;

    /// <summary>The body holding the shape went away: the shape must be made again on the next host.</summary>
    public void LoseHost()
    {
        host = null; hostRigidbody = null; fixture = null; built = false;
    }
}
