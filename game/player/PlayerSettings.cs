using System.Numerics;
using Bounce.Game.Flow;

namespace Bounce.Game.Player;

/// <summary>The designers' player: its forces, its body and its default look ("game/player/player.json").</summary>
public sealed class PlayerSettings
{
    public const string AssetPath = "game/player/player.json";

    /// <summary>Base bounce target (x forward speed, y upward speed).</summary>
    public Vector2 platformHitForce;
    public Vector2 jumpPlatfromForce;
    public float tapForceY;
    public float axcelHitCoefX, axcelHitCoefY;
    public float minJumpDelay = 0.1f;
    public PlayerController.RotationMode rotationMode = PlayerController.RotationMode.Physics;
    public PlayerBodySettings body = new();
    public PlayerLookSettings look = new();
    public PlayerAnimatorLook animator = new();

    public static PlayerSettings Load(string path = AssetPath) => AssetLoading.LoadOrDefault<PlayerSettings>(path);
}

/// <summary>The rigid body and collider of the player.</summary>
public sealed class PlayerBodySettings
{
    public float mass = 1f;
    public float gravityScale = 1f;
    public float drag;
    public float angularDrag;
    public float radius;
    public float friction;
    public float bounciness;
}

/// <summary>The built-in ball, a sphere with a trail, worn until a skin dresses the player.</summary>
public sealed class PlayerLookSettings
{
    public string shader = "";
    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public string color = "#FFFFFF";
    public float diameter;
    public string trailShader = "";
    public string trailStartColor = "#FFFFFF";
    public string trailEndColor = "#FFFFFF00";
    public float trailTime;
    public float trailStartWidth;
    public float trailEndWidth;
}

/// <summary>
/// The model holder's animator, fed by skins turned along their flight: a squash on every landing
/// ("onHit") and a stretch while falling fast ("velocity").
/// </summary>
public sealed class PlayerAnimatorLook
{
    public Vector2 hitSquashScale = new(1.25f, 0.7f);
    public float hitSquashTime = 0.05f;
    public float hitReleaseTime = 0.15f;
    /// <summary>Falling faster than this (units per second) stretches the model.</summary>
    public float stretchFallSpeed = 6f;
    public Vector2 fallStretchScale = new(0.9f, 1.15f);
    public float stretchTime = 0.12f;
}
