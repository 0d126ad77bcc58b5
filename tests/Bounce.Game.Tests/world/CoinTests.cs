/*
 * Checks how a coin gathers speed, reaches its target, leaves an effect and answers the coins
 * magnet. The fixture's constructor runs anew for each test and builds the templates and their
 * pools; the constructor here then adds the coin pool the tests draw from. Nothing moves until
 * Step or Advance ticks the runtime in frames of 0.02 s, so a test places its objects first and
 * then lets a known number of frames pass. Switching a coin's object off stands for collecting it.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Pooling;
using Bounce.Game.Flow;
using Bounce.Game.Player;
using Bounce.Game.World;

namespace Bounce.Game.Tests.World;

public sealed class CoinTests : PickupFixture
{
    /// <summary>Pulls a coin toward a point once per frame, as the magnet does.</summary>
    private sealed class Puller : Component
    {
        public CoinBehaviour? coin;
        public Vector3 target;
        protected override void Update() => coin?.MoveToPosition(target);
    }

    private readonly Pool _coins;

    public CoinTests()
    {
        _coins = Runtime.Current.Pools.CreatePool("Coin", templates.CreateCoin(), 3);
    }

    private CoinBehaviour TakeCoin(Vector3 at) => _coins.GetPooledObject(at, true).GetComponent<CoinBehaviour>()!;

    /// <summary>
    /// Below 8 a frame adds 0.3 (15 per second), from 8 on 0.15 (7.5 per second), and 16 is the
    /// ceiling. After 26 frames the speed is 7.8, still below 8, so the 27th adds a full 0.3 and
    /// gives 8.1 instead of stopping at 8.
    /// </summary>
    [Theory]
    // speed at the start, frames of 0.02 s, speed after
    [InlineData(0f, 26, 7.8f)]
    [InlineData(0f, 27, 8.1f)]
    [InlineData(8f, 10, 9.5f)]
    [InlineData(16f, 40, 16f)]
    public void The_pull_speeds_up_to_8_in_about_0_53_s_then_slower_up_to_16(float start, int frames, float expected)
    {
        var coin = TakeCoin(Vector3.Zero);
        coin.currentSpeed = start;
        var puller = new GameObject("Puller").AddComponent<Puller>();
        puller.coin = coin;
        // Far enough that the coin can't arrive during the test: 40 frames at 16 units per second
        // cover only 12.8.
        puller.target = new Vector3(1000f, 0f, 0f);

        Step(frames);

        Assert.Equal(expected, coin.currentSpeed, 3);
    }

    [Fact]
    public void A_fast_coin_stops_at_its_target()
    {
        var coin = TakeCoin(Vector3.Zero);
        coin.currentSpeed = 16f;
        var puller = new GameObject("Puller").AddComponent<Puller>();
        puller.coin = coin;
        // The target is about 0.11 away, while a frame at speed 16 can cover 0.32, so a step not
        // cut to the remaining distance would overshoot.
        puller.target = new Vector3(0.1f, 0.05f, 0f);
        Step(3);
        Assert.Equal(puller.target, coin.transform.position);
    }

    [Theory]
    [InlineData(1f, PoolNames.CoinPickUpParticle)]
    [InlineData(4.9f, PoolNames.CoinPickUpParticle)]
    [InlineData(6f, PoolNames.CoinPickUpRelaxParticle)]
    public void A_collected_coin_leaves_the_effect_of_its_height(float y, string effectPool)
    {
        // The pool's own switch-off while it fills itself is no pickup.
        Assert.Equal(0, Pool(PoolNames.CoinPickUpParticle).ActiveCount);
        Assert.Equal(0, Pool(PoolNames.CoinPickUpRelaxParticle).ActiveCount);

        var coin = TakeCoin(new Vector3(3f, y, 0f));
        // Set above zero so that the zero checked at the end shows a reset on switch-off.
        coin.currentSpeed = 5f;
        coin.gameObject.SetActive(false);

        Assert.Equal(1, Pool(effectPool).ActiveCount);
        // A sum of 1 means the other effect's pool stayed idle.
        Assert.Equal(1, Pool(PoolNames.CoinPickUpParticle).ActiveCount + Pool(PoolNames.CoinPickUpRelaxParticle).ActiveCount);
        Assert.Equal(0f, coin.currentSpeed);
    }

    [Fact]
    public void Coins_low_in_the_course_always_sparkle_and_high_ones_only_now_and_then()
    {
        int high = 0;
        for (int i = 0; i < 100; i++)
        {
            var low = TakeCoin(new Vector3(0f, 2f, 0f));
            Assert.True(low.particleRef!.activeSelf);
            low.gameObject.SetActive(false);
            var up = TakeCoin(new Vector3(0f, 8f, 0f));
            if (up.particleRef!.activeSelf) high++;
            up.gameObject.SetActive(false);
        }
        Assert.InRange(high, 15, 45);
    }

    [Fact]
    public void The_magnet_draws_entering_coins_to_the_player_and_stays_until_the_last_is_collected()
    {
        var player = new GameObject("Player").transform;
        player.position = new Vector3(0f, 2f, 0f);
        var magnet = Magnet(player);
        Step();
        var coin = TakeCoin(new Vector3(2f, 2f, 0f));

        magnet.Activate();
        Assert.True(magnet.gameObject.activeSelf);
        Step(3);
        Assert.Contains(coin, magnet.coinsList);
        Assert.True(coin.transform.position.X < 2f);

        // Past its time the magnet keeps the coin it holds …
        player.position = new Vector3(-200f, 2f, 0f);
        // With the player 200 units off, the coin is still on its way when the time runs out, so
        // isActive drops while the object itself stays on.
        Advance(PowerUp.coinsMagnetDuration + 0.5f);
        Assert.False(magnet.isActive);
        Assert.True(magnet.gameObject.activeSelf);
        Assert.True(coin.currentSpeed > 8f);

        // … and goes once it is collected.
        coin.gameObject.SetActive(false);
        Step(2);
        Assert.Empty(magnet.coinsList);
        Assert.False(magnet.gameObject.activeSelf);
    }

    [Fact]
    public void An_idle_magnet_takes_no_coins_and_a_running_one_only_refills_its_time()
    {
        var player = new GameObject("Player").transform;
        var magnet = Magnet(player);
        Step();
        magnet.Activate();
        Advance(2.1f);
        float left = magnet.timeLeft;
        magnet.Activate();
        Assert.True(magnet.timeLeft > left);
        // The second call sets the time back to the full duration; it doesn't add to what was
        // left.
        Assert.Equal(PowerUp.coinsMagnetDuration, magnet.timeLeft);

        magnet.Deactivate();
        Step(2);
        Assert.False(magnet.gameObject.activeSelf);
        // The coin appears right at the player, who stands at the origin, so distance can't be the
        // reason it isn't taken.
        TakeCoin(Vector3.Zero);
        Step(2);
        Assert.Empty(magnet.coinsList);
    }

    private CoinsMagnetBehaviour Magnet(Transform player)
    {
        // A player that never runs: the magnet follows the given transform.
        var p = GameObject.CreateTemplate("PlayerController").AddComponent<PlayerController>();
        var magnet = templates.CreateSceneObjects(p).coinsMagnet;
        magnet.playerTransform = player;
        return magnet;
    }
}
