/*
 * Two coroutines share isActive and coinsList: one counts the time down, the other moves the
 * volume to the player and pulls the listed coins each frame. Trigger entries fill the list only
 * while the magnet is active. Once the time is up, pulling goes on until the list is empty, and
 * then the object switches itself off.
 */
using System.Collections;
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Physics;
using Bounce.Game.Flow;
using Bounce.Game.World;

namespace Bounce.Game.Player;

/// <summary>
/// A trigger volume that rides with the player for a while and draws the coins entering it to the
/// player. It stays until the last drawn coin is collected.
/// </summary>
public sealed class CoinsMagnetBehaviour : Component
{
    public Transform? playerTransform;
    public Rigidbody2D? rigidbodyRef;
    public bool isActive;
    /// <summary>Whole seconds left; −1 once run out.</summary>
    public float timeLeft;
    public List<CoinBehaviour> coinsList = new();

    private static readonly WaitForSeconds OneSecond = new(1f);

    protected override void Awake()
    {
        rigidbodyRef ??= GetComponent<Rigidbody2D>();
        playerTransform ??= PlayerController.instance?.transform;
    }

    public void Activate()
    {
        // A pickup during a running magnet only refills the time; a second countdown would drain
        // it twice as fast.
        if (isActive)
        {
            timeLeft = PowerUp.coinsMagnetDuration;
            return;
        }
        gameObject.SetActive(true);
        isActive = true;
        timeLeft = PowerUp.coinsMagnetDuration;
        StartCoroutine(Countdown());
        StartCoroutine(Attraction());
    }

    public void Deactivate()
    {
        // Ends the countdown at its next wake-up, while coins already listed are still pulled in.
        timeLeft = -1f;
        isActive = false;
    }

    private IEnumerator Countdown()
    {
        while (timeLeft > 0f)
        {
            // Subtracting before the wait makes a duration of 3 read 2, 1, 0 and last three waits;
            // 2.5 also lasts three.
            timeLeft -= 1f;
            yield return OneSecond;
        }
        timeLeft = -1f;
        isActive = false;
    }

    private IEnumerator Attraction()
    {
        while (true)
        {
            if (!isActive && coinsList.Count == 0)
            {
                gameObject.SetActive(false);
                yield break;
            }
            playerTransform ??= PlayerController.instance?.transform;
            if (playerTransform != null)
            {
                var target = playerTransform.position;
                if (rigidbodyRef != null) rigidbodyRef.MovePosition(new Vector2(target.X, target.Y));
                else transform.position = target;
                // Runs backwards so that RemoveAt does not make the loop skip a coin.
                for (int i = coinsList.Count - 1; i >= 0; i--)
                {
                    var coin = coinsList[i];
                    if (coin == null || coin.IsDestroyed || !coin.gameObject.activeInHierarchy) coinsList.RemoveAt(i);
                    else coin.MoveToPosition(target);
                }
            }
            yield return null;
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!isActive || !other.CompareTag(GameTags.Coin)) return;
        var coin = other.GetComponent<CoinBehaviour>();
        if (coin != null && !coinsList.Contains(coin)) coinsList.Add(coin);
    }
}
