/*
 * Guards the player's power-ups against garbage: flying with a booster, showing the shield,
 * drawing in a coin and restarting both effects. Each test warms the scene up first, so that
 * one-time allocations are over, and then compares the thread's allocated byte count before and
 * after the measured work. The state assertions around a measurement matter as much as the count,
 * because an effect that had ended would also allocate nothing.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Physics;
using Bounce.Engine.Pooling;
using Bounce.Game.Flow;
using Bounce.Game.Player;
using Bounce.Game.World;

namespace Bounce.Game.Tests.Player;

public class AllocationTests
{
    [Fact]
    public void A_booster_flight_with_the_shield_visual_and_the_magnet_drawing_a_coin_allocates_nothing_per_step()
    {
        using var r = new PowerUpRig();
        var pools = Runtime.Current.Pools;
        pools.CreatePool(PoolNames.CoinPickUpParticle, GameObject.CreateTemplate("CoinEffect"), 1);
        pools.CreatePool(PoolNames.CoinPickUpRelaxParticle, GameObject.CreateTemplate("CoinRelaxEffect"), 1);

        var magnetObject = new GameObject("CoinsMagnet");
        magnetObject.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var trigger = magnetObject.AddComponent<CircleCollider2D>();
        trigger.isTrigger = true;
        // The coin lies 30 units along x, well inside this radius, so the magnet catches it during
        // the settling steps.
        trigger.radius = 50f;
        var magnet = magnetObject.AddComponent<CoinsMagnetBehaviour>();
        magnet.playerTransform = r.player.transform;
        var coinObject = new GameObject("Coin") { tag = GameTags.Coin };
        coinObject.transform.position = new Vector3(30f, 3f, 0f);
        coinObject.AddComponent<BoxCollider2D>().isTrigger = true;
        var coin = coinObject.AddComponent<CoinBehaviour>();

        r.Enter(r.Trigger(GameTags.Booster, new Vector3(100f, 100f, 0f)));
        r.player.InitializeShield();
        magnet.Activate();
        r.rig.Step(20); // routines and physics settle
        // Without a caught coin the measured steps would leave out the magnet's work.
        Assert.Contains(coin, magnet.coinsList);

        long before = GC.GetAllocatedBytesForCurrentThread();
        r.rig.Step(50);
        // The counter covers only the current thread. The limit of 512 bytes over 50 steps is
        // about 10 per step, less than one minimal object of 24 bytes on a 64-bit runtime.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(r.player.isBoosterActive);
        Assert.True(r.visualiser.active);
        // A closure or a wait object made per step would cost at least a few kilobytes here.
        Assert.True(allocated < 512, $"{allocated} bytes allocated over 50 steps");
    }

    [Fact]
    public void Starting_a_shield_and_a_booster_again_allocates_nothing()
    {
        using var r = new PowerUpRig();
        long Start()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            r.player.InitializeShield();
            r.player.InitializeBooster();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Waits for the visualiser as well as the two flags, so that the next start begins with no
        // effect left over.
        void RunOut() => r.StepUntil(() => !r.player.isShieldActive && !r.player.isBoosterActive && !r.visualiser.active, 20f);
        // Once through, restarted while running (the scheduler then holds two runs of each for a moment).
        Start();
        r.rig.Step(10);
        // Restarting while the first runs are active brings the scheduler to its largest load
        // before anything is measured.
        Start();
        RunOut();

        // Measures a start from rest; the later one measures a restart ten steps into running
        // effects, and both must cost exactly zero bytes.
        Assert.Equal(0, Start());
        Assert.True(r.player.isShieldActive);
        Assert.True(r.player.isBoosterActive);
        Assert.True(r.visualiser.shieldActive && r.visualiser.boosterActive);
        r.rig.Step(10);
        Assert.Equal(0, Start());
        RunOut();
    }
}
