/*
 * Holds the GLSL program for meshes and feeds its uniforms. The constructor builds the program and
 * looks up the uniform locations; after that SetFrame sends the camera, light and fog values, and
 * SetSurface sends the values of one draw. SetSurface compares against the values it last sent, so
 * nothing else may write those uniforms or the cache goes stale. While IsValid is false, the
 * setters and Dispose do nothing. Construction, setters and Dispose all need the window's graphics
 * context.
 */
using System.Numerics;
using Raylib_cs;

namespace Bounce.Engine.Raylib;

using RL = Raylib_cs.Raylib;

/// <summary>
/// The one shader every mesh is drawn with: a vertical gradient between two heights, x/y face
/// tints, a fixed directional light, emission, rim, and fog by distance. Uniform locations are looked
/// up once; each setter skips values already on the GPU so unchanged materials cost nothing.
/// </summary>
internal sealed unsafe class CourseShader : IDisposable
{
    /// <summary>
    /// Raylib binds the vertex inputs and the three matrices by these names, so renaming one leaves
    /// it unfed. The world position goes on to the fragment stage because gradient, rim and fog are
    /// worked out per pixel. The normal uses w = 0 so that translation can't affect it.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// With heights 0 to 4, a point at y = 1 gets t = 0.25, a quarter of the way from low to high
    /// colour; equal heights give t = 1. Emission up to 1 fades the lighting out, and the part
    /// above 1 is added as extra brightness. uLightDir points towards the light and must have unit
    /// length, since it isn't normalised here. Back faces flip their normal so they are lit from
    /// the side seen. Fog is mixed in last and so covers the rim too: linear fog from 10 to 80 is
    /// half strength at distance 45.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 uColorHigh;
        uniform vec4 uColorLow;
        uniform vec4 uColorX;
        uniform vec4 uColorY;
        uniform vec4 uTint;
        uniform vec4 uRim;
        uniform vec4 uHeights;     // yLow, yHigh, gradient strength, emissive strength
        uniform vec4 uSurface;     // alpha, opaque (1 keeps alpha 1), use texture, unused
        uniform vec3 uViewPos;
        uniform vec3 uLightDir;
        uniform vec4 uFogColor;
        uniform vec4 uFog;         // start, end, density, mode (0 off, 1 linear, 2 exp, 3 exp2)
        uniform float uAmbient;
        out vec4 finalColor;
        void main()
        {
            float span = uHeights.y - uHeights.x;
            float t = abs(span) > 1e-5 ? clamp((fragWorld.y - uHeights.x) / span, 0.0, 1.0) : 1.0;
            vec4 gradient = mix(uColorLow, uColorHigh, t);
            vec4 base = mix(uColorHigh, gradient, clamp(uHeights.z, 0.0, 1.0)) * uTint;
            if (uSurface.z > 0.5) base *= texture(texture0, fragTexCoord);

            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 an = abs(n);
            vec3 faceTint = mix(vec3(1.0), uColorX.rgb, an.x) * mix(vec3(1.0), uColorY.rgb, an.y);
            float diffuse = max(dot(n, uLightDir), 0.0);
            float light = uAmbient + (1.0 - uAmbient) * diffuse;
            float emissive = uHeights.w;
            vec3 col = base.rgb * faceTint * mix(light, 1.0, clamp(emissive, 0.0, 1.0));
            col += base.rgb * max(emissive - 1.0, 0.0);

            vec3 toEye = uViewPos - fragWorld;
            float dist = length(toEye);
            float rim = pow(1.0 - max(dot(n, toEye / max(dist, 1e-5)), 0.0), 3.0);
            col += uRim.rgb * uRim.a * rim;

            float f = 0.0;
            if (uFog.w > 2.5) { float e = uFog.z * dist; f = 1.0 - exp(-e * e); }
            else if (uFog.w > 1.5) f = 1.0 - exp(-uFog.z * dist);
            else if (uFog.w > 0.5) f = clamp((dist - uFog.x) / max(uFog.y - uFog.x, 1e-4), 0.0, 1.0);
            col = mix(col, uFogColor.rgb, f);

            float a = base.a * uSurface.x;
            finalColor = vec4(col, mix(a, 1.0, uSurface.y));
        }
        """;

    /// <summary>
    /// These stay 0 when the shader is invalid, and 0 can be a real location, so the setters check
    /// IsValid first.
    /// </summary>
    private readonly int _colorHigh, _colorLow, _colorX, _colorY, _tint, _rim, _heights, _surface;
    private readonly int _viewPos, _lightDir, _fogColor, _fog, _ambient;
    private Vector4 _vColorHigh, _vColorLow, _vColorX, _vColorY, _vTint, _vRim, _vHeights, _vSurface;
    /// <summary>
    /// False until one full SetSurface has run, so the zeros the cache starts with aren't mistaken
    /// for values already sent.
    /// </summary>
    private bool _primed;

    public CourseShader()
    {
        Shader = RL.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = RL.IsShaderValid(Shader);
        if (!IsValid) { Log.Error("The course shader failed to compile; meshes are drawn unlit."); return; }
        _colorHigh = Loc("uColorHigh"); _colorLow = Loc("uColorLow"); _colorX = Loc("uColorX"); _colorY = Loc("uColorY");
        _tint = Loc("uTint"); _rim = Loc("uRim"); _heights = Loc("uHeights"); _surface = Loc("uSurface");
        _viewPos = Loc("uViewPos"); _lightDir = Loc("uLightDir"); _fogColor = Loc("uFogColor"); _fog = Loc("uFog");
        _ambient = Loc("uAmbient");
    }

    public Shader Shader { get; }
    public bool IsValid { get; }

    /// <summary>
    /// Raylib returns -1 for a name the linked program doesn't have, which includes uniforms the
    /// GLSL compiler dropped because nothing reads them.
    /// </summary>
    private int Loc(string name) => RL.GetShaderLocation(Shader, name);

    /// <summary>Per-camera values: eye, light, fog.</summary>
    public void SetFrame(Vector3 eye, Vector3 lightDir, float ambient, Vector4 fogColor, Vector4 fog)
    {
        if (!IsValid) return;
        // Frame values are sent on each call without a comparison; only the surface values are
        // cached.
        Set3(_viewPos, eye);
        Set3(_lightDir, lightDir);
        Set4(_fogColor, fogColor);
        Set4(_fog, fog);
        RL.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Float);
    }

    /// <summary>Per-draw surface values; only the ones that changed are uploaded.</summary>
    public void SetSurface(in SurfaceValues v)
    {
        if (!IsValid) return;
        Update(_colorHigh, ref _vColorHigh, v.colorHigh);
        Update(_colorLow, ref _vColorLow, v.colorLow);
        Update(_colorX, ref _vColorX, v.colorX);
        Update(_colorY, ref _vColorY, v.colorY);
        Update(_tint, ref _vTint, v.tint);
        Update(_rim, ref _vRim, v.rim);
        Update(_heights, ref _vHeights, v.heights);
        Update(_surface, ref _vSurface, v.surface);
        // Set only after all eight updates: setting it earlier would let the rest of the first
        // call be compared with values never sent.
        _primed = true;
    }

    private void Update(int loc, ref Vector4 cached, in Vector4 value)
    {
        // The comparison is exact, so two draws in a row with equal surfaces send nothing the
        // second time, while the slightest change is uploaded.
        if (_primed && cached == value) return;
        cached = value;
        Set4(loc, value);
    }

    /// <summary>
    /// The parameter is a copy on the stack, so its address can be taken without pinning, and it
    /// only has to last for the call.
    /// </summary>
    private void Set4(int loc, Vector4 v) => RL.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec4);
    private void Set3(int loc, Vector3 v) => RL.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        // Must run before the window closes, while the graphics context still exists.
        if (IsValid) RL.UnloadShader(Shader);
    }
}

/// <summary>What one draw hands to the course shader.</summary>
internal struct SurfaceValues
{
    /// <summary>
    /// The shader reads only rgb of colorX and colorY, where white leaves a face unchanged; the w
    /// of rim is its strength, so 0 turns the rim off.
    /// </summary>
    public Vector4 colorHigh, colorLow, colorX, colorY, tint, rim;
    /// <summary>yLow, yHigh, gradient strength, emissive strength.</summary>
    public Vector4 heights;
    /// <summary>alpha, opaque flag, texture flag, unused.</summary>
    public Vector4 surface;
}
