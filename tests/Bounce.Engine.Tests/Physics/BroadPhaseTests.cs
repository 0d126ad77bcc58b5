using Bounce.Engine.Physics;
using nkast.Aether.Physics2D.Collision;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Bounce.Engine.Tests.Physics;

public class BroadPhaseTests
{
    // Contact order follows the order pairs are reported in, so the engine's broad phase must report
    // exactly what the library's does: same proxy ids, same pairs, same order, each pair once.
    [Theory]
    [InlineData(1, 300, 6)]   // many proxies at once: a scene's build, hundreds of pairs
    [InlineData(2, 40, 2)]    // a few moves a step: the small sort
    [InlineData(3, 120, 40)]  // crowded moves: duplicate pairs between moved proxies
    public void Reports_the_same_pairs_in_the_same_order_as_the_library(int seed, int proxies, int movesPerStep)
    {
        var rng = new Random(seed);
        var ours = new TreeBroadPhase();
        var theirs = new DynamicTreeBroadPhase();
        var live = new List<int>();
        var oursLog = new List<(int, int)>();
        var theirsLog = new List<(int, int)>();
        BroadphaseDelegate recordOurs = (a, b) => oursLog.Add((a, b));
        BroadphaseDelegate recordTheirs = (a, b) => theirsLog.Add((a, b));

        AABB Box()
        {
            float x = (float)rng.NextDouble() * 30f, y = (float)rng.NextDouble() * 30f;
            float w = 0.2f + (float)rng.NextDouble() * 2f, h = 0.2f + (float)rng.NextDouble() * 2f;
            return new AABB(new AVector2(x, y), new AVector2(x + w, y + h));
        }
        void Add()
        {
            var box = Box();
            int id = ours.AddProxy(ref box);
            Assert.Equal(theirs.AddProxy(ref box), id);
            live.Add(id);
        }

        for (int i = 0; i < proxies; i++) Add();
        int reported = 0;
        for (int step = 0; step < 200; step++)
        {
            for (int m = 0; m < movesPerStep; m++)
            {
                int id = live[rng.Next(live.Count)];
                switch (rng.Next(10))
                {
                    case 0:
                        ours.RemoveProxy(id);
                        theirs.RemoveProxy(id);
                        live.Remove(id);
                        Add();
                        break;
                    case 1:
                        ours.TouchProxy(id);
                        theirs.TouchProxy(id);
                        break;
                    default:
                        var box = Box();
                        var shift = new AVector2((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f);
                        ours.MoveProxy(id, ref box, shift);
                        theirs.MoveProxy(id, ref box, shift);
                        break;
                }
            }
            oursLog.Clear();
            theirsLog.Clear();
            ours.UpdatePairs(recordOurs);
            theirs.UpdatePairs(recordTheirs);
            Assert.Equal(theirsLog, oursLog);
            Assert.Equal(theirs.ProxyCount, ours.ProxyCount);
            reported += oursLog.Count;
        }
        Assert.True(reported > 200, $"only {reported} pairs reported");
    }
}
