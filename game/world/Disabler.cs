using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Physics;

namespace Bounce.Game.World;

/// <summary>A volume that follows the camera at an offset and deactivates whatever enters it.</summary>
public class Disabler : Component
{
    public Rigidbody2D? rigidbodyRef;
    public Transform? cameraTransform;
    public Vector3 cameraOffset;
    public bool freezeX;
    public bool freezeY;
    public float freezeValueX;
    public float freezeValueY;

    public bool FreezeX
    {
        get => freezeX;
        set { freezeX = value; if (value) freezeValueX = transform.position.X; }
    }

    public bool FreezeY
    {
        get => freezeY;
        set { freezeY = value; if (value) freezeValueY = transform.position.Y; }
    }

    protected override void Awake() => rigidbodyRef ??= GetComponent<Rigidbody2D>();

    protected override void FixedUpdate()
    {
        if (cameraTransform == null) return;
        var target = cameraTransform.position + cameraOffset;
        if (freezeY) target.Y = freezeValueY;
        if (freezeX) target.X = freezeValueX;
        if (rigidbodyRef != null) rigidbodyRef.MovePosition(new Vector2(target.X, target.Y));
        else transform.position = new Vector3(target.X, target.Y, transform.position.Z);
    }

    // A pooled object switched off is back in its pool. A course piece goes through its own
    // recycling so it never returns with its collider or combo trigger still set.
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var platform = other.GetComponent<Platform>();
        if (platform != null) platform.DisablePlatform();
        else other.gameObject.SetActive(false);
    }
}
