using Bounce.Engine;

namespace Tarnix.Utils;

/// <summary>Shows <see cref="black"/> or <see cref="white"/> by the services facade's IsBlack answer.</summary>
public sealed class BlackSwitcher : Component
{
    /// <summary>The services facade's IsBlack, set by the facade when it exists; without one the answer is false.</summary>
    public static Func<bool>? isBlack { get; set; }

    public GameObject? white;
    public GameObject? black;

    protected override void OnEnable()
    {
        bool on = isBlack != null && isBlack();
        black?.SetActive(on);
        white?.SetActive(!on);
    }
}
