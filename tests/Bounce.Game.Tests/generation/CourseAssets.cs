using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Data;
using Bounce.Engine.Physics;
using Bounce.Game.Generation;
using Bounce.Game.Player;

namespace Bounce.Game.Tests.Generation;

/// <summary>The repository's designer data, and the player's flight worked out from it.</summary>
internal static class CourseAssets
{
    public static SpawnSettingsHandler LoadSettings()
    {
        Assets.Root = RepoAssets.Root;
        return SpawnSettingsAsset.Load();
    }

    public static PlayerSettings LoadPlayer()
    {
        Assets.Root = RepoAssets.Root;
        return Assets.Load<PlayerSettings>(PlayerSettings.AssetPath);
    }

    /// <summary>The gravity of a new world (the test's runtime's, untouched).</summary>
    public static Vector2 WorldGravity() => Physics2D.gravity;
}

/// <summary>
/// Ballistic flight of the player's body, stepped like the physics (fixed step, gravity, then
/// linear damping), from a bounce velocity until its centre comes back down to a height.
/// </summary>
internal readonly record struct Flight(float gravity, float drag)
{
    public const float Step = 0.02f;

    public static Flight Of(PlayerSettings player, Vector2 worldGravity) =>
        new(MathF.Abs(worldGravity.Y) * player.body.gravityScale, player.body.drag);

    /// <summary>Horizontal distance covered when the centre is back at <paramref name="rise"/> above the take-off height, falling.</summary>
    public float Distance(float vx, float vy, float rise)
    {
        float x = 0f, y = 0f;
        for (int i = 0; i < 100000; i++)
        {
            float px = x, py = y;
            vy -= gravity * Step;
            float damp = 1f / (1f + Step * drag);
            vx *= damp;
            vy *= damp;
            x += vx * Step;
            y += vy * Step;
            if (vy < 0f && y <= rise)
            {
                // Interpolate to the crossing within the step.
                float t = (py - rise) / (py - y);
                return px + (x - px) * t;
            }
        }
        return 0f; // never reaches that height
    }

    /// <summary>The dive bounce at speed factor 1 (no level or combo speed-up).</summary>
    public static Vector2 DiveBounce(PlayerSettings p) => new(p.platformHitForce.X * p.axcelHitCoefX, p.axcelHitCoefY * p.platformHitForce.Y);

    /// <summary>Unlandable columns a dive bounce clears taking off within the last half column and landing <paramref name="rise"/> higher.</summary>
    public int WidestGap(PlayerSettings p, float rise)
    {
        var v = DiveBounce(p);
        return (int)MathF.Floor(Distance(v.X, v.Y, rise) - 0.5f);
    }
}
