using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Physics;
using Bounce.Engine.Rendering;
using Bounce.Game.World;

namespace Bounce.Game.Player;

/// <summary>The scene objects that run the power-ups around the player.</summary>
public sealed class PickupSceneObjects
{
    public PowerUpVisualiser visualiser = null!;
    public CoinsMagnetBehaviour coinsMagnet = null!;
    public BoosterFloatLightBehaviour boosterLight = null!;
}

/// <summary>The power-ups' scene objects, built from the pickups' looks once the player exists.</summary>
public static class PowerUpSceneFactory
{
    /// <summary>
    /// The power-up visualiser (given to <paramref name="player"/>), the coins magnet and the
    /// booster light, in the active scene. Call it after the player exists; the light finds the
    /// camera controller on its first frame.
    /// </summary>
    public static PickupSceneObjects CreateSceneObjects(this PickupTemplates templates, PlayerController player)
    {
        var looks = templates.looks;
        var v = looks.visualiser;
        var root = new GameObject("PowerUpVisualiser");
        root.SetActive(false); // wired before its first Awake
        var visualiser = root.AddComponent<PowerUpVisualiser>();
        visualiser.playerTransform = player.transform;

        var shield = PickupTemplates.SceneChild(root, "Shield");
        templates.AddRenderer(shield, PrimitiveMesh.Sphere, new Vector3(v.shieldSize), v.shieldMaterial);
        visualiser.shieldAnimationObject = shield;

        var booster = PickupTemplates.SceneChild(root, "Booster");
        var flame = PickupTemplates.SceneChild(booster, "Flame");
        // The flame trails behind the ball: a cone pointing back.
        flame.transform.localPosition = new Vector3(-v.flameLength * 0.5f, 0f, 0f);
        flame.transform.localRotation = Mathf.Euler(0f, 0f, 90f);
        templates.AddRenderer(flame, PrimitiveMesh.Cone, new Vector3(v.flameRadius * 2f, v.flameLength, v.flameRadius * 2f), v.flameMaterial);
        var sparks = PickupTemplates.SceneChild(booster, "Sparks");
        v.boosterSparks.AddTo(sparks);
        visualiser.boosterAnimationObject = booster;

        var magnet = PickupTemplates.SceneChild(root, "CoinsMagnet");
        var ringMat = templates.materials.Get(v.magnetMaterial);
        var ring = magnet.AddComponent<CompositeModel>();
        int n = Math.Max(3, v.magnetRingSegments);
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * i / n;
            var at = new Vector3(MathF.Cos(a) * v.magnetRingRadius, MathF.Sin(a) * v.magnetRingRadius, 0f);
            ring.AddPart($"Ring{i}", PrimitiveMesh.Box, ringMat, at, v.magnetSegmentSize, Mathf.Euler(0f, 0f, a * Mathf.Rad2Deg + 90f));
        }
        visualiser.coinsMagnetAnimationObject = magnet;
        player.powerUpVisualiser = visualiser;
        root.SetActive(true);

        var magnetObject = new GameObject("CoinsMagnet");
        magnetObject.SetActive(false); // shown while it draws coins
        var body = magnetObject.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        var trigger = magnetObject.AddComponent<CircleCollider2D>();
        trigger.isTrigger = true;
        trigger.radius = looks.coinsMagnet.radius;
        var coinsMagnet = magnetObject.AddComponent<CoinsMagnetBehaviour>();
        coinsMagnet.rigidbodyRef = body;
        coinsMagnet.playerTransform = player.transform;

        var lightObject = new GameObject("BoosterFloatLight");
        var light = lightObject.AddComponent<BoosterFloatLightBehaviour>();
        light.playerRigidbody = player.rigidbodyRef;
        looks.boosterLight.AddTo(lightObject);

        return new PickupSceneObjects { visualiser = visualiser, coinsMagnet = coinsMagnet, boosterLight = light };
    }
}
