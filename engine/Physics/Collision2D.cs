using System.Numerics;

namespace Bounce.Engine.Physics;

/// <summary>
/// A solid contact as delivered to one side after a physics step. The world reuses the instance for
/// every callback: copy what you need instead of keeping the object.
/// </summary>
public sealed class Collision2D
{
    private readonly ContactPoint2D[] _points = new ContactPoint2D[2];
    private readonly ContactPoint2D[] _one = new ContactPoint2D[1];
    private readonly ContactPoint2D[] _two = new ContactPoint2D[2];

    /// <summary>The other collider.</summary>
    public Collider2D collider { get; internal set; } = null!;
    /// <summary>The receiving side's own collider.</summary>
    public Collider2D otherCollider { get; internal set; } = null!;
    /// <summary>The other collider's object.</summary>
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    /// <summary>The other collider's body, if it has one.</summary>
    public Rigidbody2D? rigidbody { get; internal set; }
    /// <summary>The receiving side's body, if it has one.</summary>
    public Rigidbody2D? otherRigidbody { get; internal set; }
    /// <summary>Velocity of the other body minus the own one, both taken before the step.</summary>
    public Vector2 relativeVelocity { get; internal set; }
    /// <summary>Points of the contact; 0 when the contact has just ended.</summary>
    public int contactCount { get; internal set; }

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)contactCount) throw new ArgumentOutOfRangeException(nameof(index), $"Contact {index} of {contactCount}.");
        return _points[index];
    }

    /// <summary>Copies the points into <paramref name="buffer"/> and returns how many were written.</summary>
    public int GetContacts(ContactPoint2D[] buffer)
    {
        int n = Math.Min(buffer.Length, contactCount);
        for (int i = 0; i < n; i++) buffer[i] = _points[i];
        return n;
    }

    /// <summary>The points as an array of exactly <see cref="contactCount"/> entries (reused between callbacks).</summary>
    public ContactPoint2D[] contacts
    {
        get
        {
            switch (contactCount)
            {
                case 0: return Array.Empty<ContactPoint2D>();
                case 1: _one[0] = _points[0]; return _one;
                default: _two[0] = _points[0]; _two[1] = _points[1]; return _two;
            }
        }
    }

    internal void SetPoint(int index, ContactPoint2D p) => _points[index] = p;
}
