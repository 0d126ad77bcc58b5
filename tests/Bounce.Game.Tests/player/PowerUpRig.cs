using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Physics;
using Bounce.Game.Player;

namespace Bounce.Game.Tests.Player;

/// <summary>
/// A running game with the player hovering at (0, 3) without gravity, its first tap spent, and a
/// power-up visualiser with three bare visuals.
/// </summary>
internal sealed class PowerUpRig : IDisposable
{
    public const float Step = 0.02f;

    public readonly PlayerRig rig;
    public PowerUpVisualiser visualiser = null!;

    public PowerUpRig(float gravityScale = 0f)
    {
        rig = new PlayerRig(gravityScale, extra: r => visualiser = AddVisualiser(r.player));
        rig.StartRun();
        rig.Step(3); // the first tap's dive is out of the way
        rig.game.skipedFirstHitScoreIncreasing = true;
        player.state = PlayerController.State.Normal;
        player.inertiaCoef = 1f;
        Hover(new Vector2(0f, 3f));
    }

    public PlayerController player => rig.player;
    public Rigidbody2D Body => rig.Body;
    public static float Now => Time.timeSinceLevelLoad;

    private static PowerUpVisualiser AddVisualiser(PlayerController player)
    {
        var go = new GameObject("PowerUpVisualiser");
        go.SetActive(false);
        var v = go.AddComponent<PowerUpVisualiser>();
        v.shieldAnimationObject = Visual(go, "Shield");
        v.boosterAnimationObject = Visual(go, "Booster");
        v.coinsMagnetAnimationObject = Visual(go, "CoinsMagnet");
        v.playerTransform = player.transform;
        player.powerUpVisualiser = v;
        go.SetActive(true);
        return v;
    }

    private static GameObject Visual(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>Puts the player at <paramref name="at"/> standing still.</summary>
    public void Hover(Vector2 at, Vector2 velocity = default)
    {
        Body.position = at;
        Body.velocity = velocity;
    }

    public void Advance(float seconds) => rig.Step((int)MathF.Round(seconds / Step));

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="maxSeconds"/>; the seconds it took.</summary>
    public float StepUntil(Func<bool> done, float maxSeconds = 10f)
    {
        float start = Now;
        while (!done())
        {
            if (Now - start > maxSeconds) throw new TimeoutException($"Not done after {maxSeconds} s.");
            rig.Step();
        }
        return Now - start;
    }

    public GameObject Trigger(string tag, Vector3 position) => rig.AddTrigger(tag, position);

    public void Enter(GameObject trigger) => player.OnTriggerContact(trigger.GetComponent<Collider2D>()!);

    public void Dispose() => rig.Dispose();
}
