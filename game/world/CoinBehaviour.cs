using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Pooling;
using Bounce.Game.Flow;
using Bounce.Game.TemplateKit;

namespace Bounce.Game.World;

/// <summary>A coin: drawn to the coins magnet with growing speed, leaving a pickup effect when it goes.</summary>
public sealed class CoinBehaviour : Component
{
    public const float magnet_speed = 8f;
    public const float axceleration = 15f;
    /// <summary>The pull stops speeding up here.</summary>
    public const float MaxSpeed = 16f;
    /// <summary>Coins at or above this height are in the relax zone: another pickup effect, fewer sparkles.</summary>
    public const float RelaxHeight = 5f;
    public const float RelaxSparkleChance = 0.3f;

    public GameObject? particleRef;
    public Pool? pickUpParticlePool, pickUpParticleRelaxPool;
    public Transform? transformRef;
    public float currentSpeed;
    public bool isInited;

    protected override void Awake()
    {
        transformRef = transform;
        var pools = Runtime.Current.Pools;
        pickUpParticlePool = pools.GetPoolByName(PoolNames.CoinPickUpParticle);
        pickUpParticleRelaxPool = pools.GetPoolByName(PoolNames.CoinPickUpRelaxParticle);
    }

    protected override void OnEnable()
    {
        if (particleRef == null) return;
        bool show = Position.Y <= RelaxHeight || GameRandom.value < RelaxSparkleChance;
        particleRef.SetActive(show);
    }

    protected override void OnDisable()
    {
        // Only a coin the magnet was pulling has been collected; one recycled behind the view stays quiet.
        bool collected = currentSpeed > 0f;
        currentSpeed = 0f;
        // The pool switches every new coin off once while filling itself: that is no pickup.
        if (!isInited)
        {
            isInited = true;
            return;
        }
        if (collected) SoundController.PlaySound(SoundController.instance?.sounds.coinSound);
        var p = Position;
        var pool = p.Y < RelaxHeight ? pickUpParticlePool : pickUpParticleRelaxPool;
        pool?.GetPooledObject(p, true);
    }

    /// <summary>One frame of the pull toward <paramref name="position"/>: faster up to 8, slower up to 16, never past it.</summary>
    public void MoveToPosition(Vector3 position)
    {
        float dt = Time.deltaTime;
        if (currentSpeed < magnet_speed) currentSpeed += axceleration * dt;
        else if (currentSpeed < MaxSpeed) currentSpeed += axceleration * 0.5f * dt;
        var t = transformRef ?? transform;
        var from = t.position;
        var to = position - from;
        float distance = to.Length();
        float stepLength = currentSpeed * dt;
        t.position = distance <= stepLength || distance == 0f ? position : from + to * (stepLength / distance);
    }

    private Vector3 Position => (transformRef ?? transform).position;
}
