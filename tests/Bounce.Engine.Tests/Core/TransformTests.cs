/*
 * Checks that cached world values of a Transform are refreshed when something above it changes.
 * Chain builds root, middle and leaf plus a separate transform called other, and Apply makes one
 * change to such a set. The test reads the first chain before changing it, then makes the same
 * change to a second chain that was not read, and expects both leaves to agree.
 */
using System.Numerics;

namespace Bounce.Engine.Tests.Core;

public class TransformTests : EngineFixture
{
    /// <summary>
    /// A new value needs both a case in Apply and an InlineData row; without the case neither chain
    /// changes and the comparison passes without testing anything.
    /// </summary>
    public enum Change { MoveRoot, TurnRoot, ScaleRoot, MoveMiddle, Reparent, Unparent, EulerOnMiddle }

    /// <summary>
    /// World values are kept between reads; every kind of change above the leaf must still reach it,
    /// giving exactly what a fresh hierarchy built in the changed state gives.
    /// </summary>
    [Theory]
    [InlineData(Change.MoveRoot)]
    [InlineData(Change.TurnRoot)]
    [InlineData(Change.ScaleRoot)]
    [InlineData(Change.MoveMiddle)]
    [InlineData(Change.Reparent)]
    [InlineData(Change.Unparent)]
    [InlineData(Change.EulerOnMiddle)]
    public void World_values_read_before_a_change_above_follow_it(Change change)
    {
        var (root, middle, leaf, other) = Chain();
        // Read everything once so it is cached, then change something above the leaf.
        _ = (leaf.position, leaf.rotation, leaf.lossyScale, middle.position);
        Apply(change, root, middle, other);

        var (root2, middle2, leaf2, other2) = Chain();
        Apply(change, root2, middle2, other2);
        // Compared without tolerance, since both chains go through the same setters with the same
        // numbers.
        Assert.Equal(leaf2.position, leaf.position);
        Assert.Equal(leaf2.rotation, leaf.rotation);
        Assert.Equal(leaf2.lossyScale, leaf.lossyScale);
    }

    private static (Transform root, Transform middle, Transform leaf, Transform other) Chain()
    {
        var root = new GameObject("root").transform;
        var middle = new GameObject("middle").transform;
        var leaf = new GameObject("leaf").transform;
        var other = new GameObject("other").transform;
        other.position = new Vector3(-3f, 1f, 2f);
        // Placed and scaled away from the defaults, so moving middle under it alters the leaf's
        // position and scale.
        other.localScale = new Vector3(2f, 2f, 1f);
        root.position = new Vector3(1f, 2f, 0f);
        // Passing false keeps the local values instead of the world ones. Unchanged, the leaf's
        // world position is (1, 2, 0) + (0.5, 0, 0) + (0, 1, 0) = (1.5, 3, 0).
        middle.SetParent(root, false);
        middle.localPosition = new Vector3(0.5f, 0f, 0f);
        leaf.SetParent(middle, false);
        leaf.localPosition = new Vector3(0f, 1f, 0f);
        return (root, middle, leaf, other);
    }

    private static void Apply(Change change, Transform root, Transform middle, Transform other)
    {
        switch (change)
        {
            case Change.MoveRoot: root.position = new Vector3(5f, -1f, 0f); break;
            case Change.TurnRoot: root.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f); break;
            case Change.ScaleRoot: root.localScale = new Vector3(3f, 0.5f, 1f); break;
            case Change.MoveMiddle: middle.localPosition = new Vector3(-2f, 4f, 0f); break;
            // Local values are kept and doubled by other's scale, so the leaf lands at (-3, 1, 2)
            // + (1, 0, 0) + (0, 2, 0) = (-2, 3, 2).
            case Change.Reparent: middle.SetParent(other, false); break;
            case Change.Unparent: middle.SetParent(null, false); break;
            case Change.EulerOnMiddle: middle.localEulerAngles = new Vector3(0f, 0f, 30f); break;
        }
    }
}
