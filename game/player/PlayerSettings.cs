using System.Numerics;

namespace Bounce.Game;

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
