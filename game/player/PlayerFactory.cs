using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Animation;
using Bounce.Engine.Physics;
using Bounce.Engine.Rendering;
using Bounce.Game.Flow;
using Bounce.Game.TemplateKit;
using Bounce.Game.World;

namespace Bounce.Game.Player;

/// <summary>Builds the player object of the game scene.</summary>
public static class PlayerFactory
{
    /// <summary>
    /// The player at <paramref name="position"/>: tagged "Player" (on layer "Player" when that layer is
    /// defined), with its rigid body, circle collider, a "SkinHolder" child holding the default ball
    /// and a "Trail" child; this built-in look stays until a skin dresses the player. Forces come from <paramref name="settings"/>, the combo thresholds and speed
    /// additions from <paramref name="combo"/>. The player finds the game flow controller, the camera
    /// shake and its pools by itself on its first frame; hand it the combo objects with
    /// <see cref="ComboFactory.CreateSceneObjects"/>.
    /// </summary>
    public static PlayerController Create(PlayerSettings settings, ComboSettings combo, Vector3 position)
    {
        var go = new GameObject("Player");
        go.SetActive(false); // wired completely before its first Awake
        go.tag = GameTags.Player;
        int layer = LayerMask.NameToLayer(GameLayers.Player);
        if (layer >= 0) go.layer = layer;
        go.transform.position = position;

        var body = settings.body;
        if (body.radius <= 0f) Log.Error($"{PlayerSettings.AssetPath}: body.radius must be positive (is {body.radius}).");
        var rb = go.AddComponent<Rigidbody2D>();
        rb.mass = body.mass;
        rb.gravityScale = body.gravityScale;
        rb.drag = body.drag;
        rb.angularDrag = body.angularDrag;
        rb.freezeRotation = settings.rotationMode == PlayerController.RotationMode.Velocity;
        var collider = go.AddComponent<CircleCollider2D>();
        collider.radius = body.radius;
        collider.sharedMaterial = new PhysicsMaterial2D("Player") { friction = body.friction, bounciness = body.bounciness };

        var look = settings.look;
        var skinHolder = new GameObject("SkinHolder");
        skinHolder.transform.SetParent(go.transform, false);
        var ball = new GameObject("Ball");
        ball.transform.SetParent(skinHolder.transform, false);
        ball.transform.localScale = new Vector3(look.diameter);
        var renderer = ball.AddComponent<MeshRenderer>();
        renderer.mesh = PrimitiveMesh.Sphere;
        if (!string.IsNullOrEmpty(look.shader))
            renderer.sharedMaterial = new Material(look.shader) { name = "Ball", color = ColorParsing.Parse(look.color, "ball colour") };

        var trailObject = new GameObject("Trail");
        trailObject.transform.SetParent(go.transform, false);
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.time = look.trailTime;
        trail.startWidth = look.trailStartWidth;
        trail.endWidth = look.trailEndWidth;
        trail.colorGradient = Gradient.FromTo(ColorParsing.Parse(look.trailStartColor, "trail start colour"),
            ColorParsing.Parse(look.trailEndColor, "trail end colour"));
        if (!string.IsNullOrEmpty(look.trailShader))
            trail.sharedMaterial = new Material(look.trailShader) { name = "Trail", transparent = true };

        var player = go.AddComponent<PlayerController>();
        player.animatorRef = AddModelAnimator(skinHolder, settings.animator);
        player.rigidbodyRef = rb;
        player.skinHolder = skinHolder.transform;
        player.graphicsTransformRef = ball.transform;
        player.trailTransform = trailObject.transform;
        player.rotationMode = settings.rotationMode;
        Apply(player, settings, combo);
        go.SetActive(true);
        return player;
    }

    /// <summary>
    /// The player's shared effects, from <paramref name="settings"/>: the landing effect
    /// ("HitEffect", with the default particle skins without their own use, registered in
    /// <paramref name="registry"/> as its <c>defaultHitEffect</c>), the appearing effect
    /// ("PlayerAppearing", hidden until the ball appears) and the player's built-in trail as the
    /// registry's <c>defaultTrailObject</c>. With the skin store installed (<see cref="GameServices.Install"/>),
    /// the game flow controller dresses the player in the stored skin on its first frame. Call it
    /// after <see cref="Create"/>.
    /// </summary>
    public static void CreateAppearance(PlayerAppearanceSettings settings, PlayerController player, ReferenceController? registry)
    {
        if (StoreController.instance == null) Log.Warning("No skin store is installed; the player keeps its built-in look.");

        var hitEffect = new GameObject("HitEffect");
        player.hitEffectController = hitEffect.AddComponent<HitEffectController>();
        var defaultEffect = new GameObject("DefaultHitEffect");
        defaultEffect.SetActive(false); // shown when a skin takes it
        var ps = settings.defaultHitEffect.AddTo(defaultEffect);
        ps.main.playOnAwake = false;

        var appearing = new GameObject("PlayerAppearing");
        appearing.SetActive(false);
        player.playerApperingParticle = settings.appearing.AddTo(appearing);
        player.playerAppearAbsopsionSparcsParticle = AddChildEffect(appearing, "AbsorptionSparks", settings.appearAbsorptionSparks);
        player.playerAppearCircleParticle = AddChildEffect(appearing, "Circle", settings.appearCircle);

        if (registry == null) return;
        registry.defaultHitEffect = ps;
        registry.defaultTrailObject = player.trailTransform?.gameObject;
    }

    public const string IdleState = "Idle", HitState = "Hit", FallState = "Fall", SettleState = "Settle";

    /// <summary>The animator on the model holder: what "velocity" and "onHit" drive.</summary>
    private static Animator AddModelAnimator(GameObject holder, PlayerAnimatorLook a)
    {
        const string self = "";
        var hit = new AnimationClip(HitState, a.hitSquashTime + a.hitReleaseTime)
            .AddTween(self, AnimatedProperty.LocalScaleX, 1f, a.hitSquashScale.X, 0f, a.hitSquashTime)
            .AddTween(self, AnimatedProperty.LocalScaleY, 1f, a.hitSquashScale.Y, 0f, a.hitSquashTime)
            .AddTween(self, AnimatedProperty.LocalScaleX, a.hitSquashScale.X, 1f, a.hitSquashTime, a.hitReleaseTime)
            .AddTween(self, AnimatedProperty.LocalScaleY, a.hitSquashScale.Y, 1f, a.hitSquashTime, a.hitReleaseTime);
        var fall = new AnimationClip(FallState, a.stretchTime)
            .AddTween(self, AnimatedProperty.LocalScaleX, 1f, a.fallStretchScale.X, 0f, a.stretchTime)
            .AddTween(self, AnimatedProperty.LocalScaleY, 1f, a.fallStretchScale.Y, 0f, a.stretchTime);
        var settle = new AnimationClip(SettleState, a.stretchTime)
            .AddTween(self, AnimatedProperty.LocalScaleX, a.fallStretchScale.X, 1f, 0f, a.stretchTime)
            .AddTween(self, AnimatedProperty.LocalScaleY, a.fallStretchScale.Y, 1f, 0f, a.stretchTime);

        var c = new AnimatorController("Player");
        c.AddParameter(AnimatorParameters.Velocity, AnimatorControllerParameterType.Float);
        c.AddParameter(AnimatorParameters.OnHit, AnimatorControllerParameterType.Trigger);
        var idle = c.AddState(IdleState);
        var hitState = c.AddState(HitState, hit);
        var fallState = c.AddState(FallState, fall);
        var settleState = c.AddState(SettleState, settle);
        c.defaultState = idle;
        c.AddAnyStateTransition(hitState).WhenTrigger(AnimatorParameters.OnHit).canTransitionToSelf = true;
        hitState.AddTransition(idle).AtExitTime();
        idle.AddTransition(fallState).WhenLess(AnimatorParameters.Velocity, -a.stretchFallSpeed);
        // Slowed down in the air (a push, a portal) without landing: back to round.
        fallState.AddTransition(settleState).WhenGreater(AnimatorParameters.Velocity, -a.stretchFallSpeed);
        settleState.AddTransition(idle).AtExitTime();

        var animator = holder.AddComponent<Animator>();
        animator.runtimeAnimatorController = c;
        return animator;
    }

    private static ParticleSystem AddChildEffect(GameObject parent, string name, ParticleLook look)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return look.AddTo(go);
    }

    /// <summary>Copies the designer values onto a player.</summary>
    public static void Apply(PlayerController player, PlayerSettings settings, ComboSettings combo)
    {
        player.platformHitForce = settings.platformHitForce;
        player.jumpPlatfromForce = settings.jumpPlatfromForce;
        player.tapForceY = settings.tapForceY;
        player.axcelHitCoefX = settings.axcelHitCoefX;
        player.axcelHitCoefY = settings.axcelHitCoefY;
        player.minJumpDelay = settings.minJumpDelay;
        player.basicStateHits = combo.basicStateHits;
        player.middleStateHits = combo.middleStateHits;
        player.ultraStateHits = combo.ultraStateHits;
        player.basicSpeedAddition = combo.basicSpeedAddition;
        player.middleSpeedAddition = combo.middleSpeedAddition;
        player.ultraSpeedAddition = combo.ultraSpeedAddition;
    }
}
