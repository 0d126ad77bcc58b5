using System.Numerics;
using Bounce.Engine;

namespace Bounce.Game;

/// <summary>A volume that follows the camera at an offset and deactivates whatever enters it.</summary>
public class Disabler : Component
{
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
}
