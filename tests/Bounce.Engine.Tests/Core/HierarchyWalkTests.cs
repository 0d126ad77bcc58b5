namespace Bounce.Engine.Tests.Core;

public class HierarchyWalkTests : EngineFixture
{
    private sealed class Mark : Component { }

    /// <summary>A root with three children of two children each; the one mark on the last leaf, switched off.</summary>
    private static GameObject Tree()
    {
        var root = new GameObject("root");
        GameObject? last = null;
        for (int i = 0; i < 3; i++)
        {
            var child = new GameObject("child" + i);
            child.transform.SetParent(root.transform);
            for (int j = 0; j < 2; j++)
            {
                last = new GameObject($"leaf{i}{j}");
                last.transform.SetParent(child.transform);
            }
        }
        last!.AddComponent<Mark>();
        last.SetActive(false);
        return root;
    }

    // A pool's warm-up and a scene's build walk every copy they make: a walk that allocates per
    // object made a game scene load 110 KB heavier.
    [Fact]
    public void Walking_a_hierarchy_allocates_nothing()
    {
        var root = Tree();
        var found = new List<Mark>(4);
        var cases = new (string name, Action walk)[]
        {
            ("components in children into a list", () => root.GetComponentsInChildren(found, includeInactive: true)),
            ("first component in children", () => root.GetComponentInChildren<Mark>(includeInactive: true)),
            ("first component among active children", () => root.GetComponentInChildren<Mark>()),
        };
        foreach (var (name, walk) in cases)
        {
            walk(); // first call: generic instantiation and the like
            long before = GC.GetAllocatedBytesForCurrentThread();
            walk();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(bytes == 0, $"{name}: {bytes} B");
        }
        Assert.Single(found);
    }
}
