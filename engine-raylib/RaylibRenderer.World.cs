/*
 * Draws what one camera sees: meshes, particles, trails and world labels. DrawCamera clears the
 * view, opens Raylib's 3D mode, sets the shader's per-frame inputs, then draws opaque meshes,
 * transparent ones from back to front, particles and trails, and last the labels in screen space.
 * World positions have their z negated on the way to Raylib, and each pass puts depth, culling and
 * blend state back for the next. CollectMeshes fills the two item arrays that the mesh passes
 * read, so it must run before them.
 */
using System.Numerics;
using Bounce.Engine.Rendering;
using Raylib_cs;

namespace Bounce.Engine.Raylib;

using RL = Raylib_cs.Raylib;
using Texture2D = Raylib_cs.Texture2D;
using EngineColor = Bounce.Engine.Color;
using EngineCamera = Bounce.Engine.Rendering.Camera;

public sealed partial class RaylibRenderer
{
    /// <summary>
    /// Property names are turned into ids once, so the per-mesh lookups don't handle strings. The
    /// text is the key, so it has to match the name under which materials and property blocks store
    /// the value, letter for letter.
    /// </summary>
    private static readonly int ColorId = Bounce.Engine.Rendering.Shader.PropertyToID("_Color");
    private static readonly int MainColorId = Bounce.Engine.Rendering.Shader.PropertyToID("_MainColor");
    private static readonly int TintColorId = Bounce.Engine.Rendering.Shader.PropertyToID("_TintColor");
    private static readonly int ColorHighId = Bounce.Engine.Rendering.Shader.PropertyToID("_ColorHigh");
    private static readonly int ColorLowId = Bounce.Engine.Rendering.Shader.PropertyToID("_ColorLow");
    private static readonly int ColorXId = Bounce.Engine.Rendering.Shader.PropertyToID("_ColorX");
    private static readonly int ColorYId = Bounce.Engine.Rendering.Shader.PropertyToID("_ColorY");
    private static readonly int YPosHighId = Bounce.Engine.Rendering.Shader.PropertyToID("_yPosHigh");
    private static readonly int YPosLowId = Bounce.Engine.Rendering.Shader.PropertyToID("_yPosLow");
    private static readonly int GradientStrengthId = Bounce.Engine.Rendering.Shader.PropertyToID("_GradientStrength");
    private static readonly int EmissiveStrengthId = Bounce.Engine.Rendering.Shader.PropertyToID("_EmissiveStrengh");
    private static readonly int RimColorId = Bounce.Engine.Rendering.Shader.PropertyToID("_RimColor");
    private static readonly int AlphaId = Bounce.Engine.Rendering.Shader.PropertyToID("_Alpha");

    /// <summary>World z runs away from the camera; Raylib's runs toward it. This flips one into the other.</summary>
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);
    /// <summary>Toward the light, in world space: above, a little left and in front of the course.</summary>
    private static readonly Vector3 WorldLight = Vector3.Normalize(new Vector3(-0.35f, 0.85f, -0.45f));
    private const float Ambient = 0.55f;

    /// <summary>
    /// One mesh as found by CollectMeshes. The matrix is kept so it isn't read again when drawing,
    /// and the distance to the eye orders the transparent list.
    /// </summary>
    private struct DrawItem
    {
        public MeshRenderer renderer;
        public Matrix4x4 world;
        public float distance;
    }

    private const int One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, FuncAdd = 0x8006;
    /// <summary>True while a camera draws into a render texture rather than the screen.</summary>
    private bool _intoTarget;

    /// <summary>
    /// Reused by every camera to avoid allocating per frame. Only entries below the matching count
    /// are current; those beyond it are left over from earlier use.
    /// </summary>
    private DrawItem[] _opaque = new DrawItem[256], _transparent = new DrawItem[64];
    private int _opaqueCount, _transparentCount;

    /// <summary>
    /// Does for points what MirrorZ does for matrices. The two must agree, or billboards, trails
    /// and the camera would part from the meshes.
    /// </summary>
    public static Vector3 ToRaylib(Vector3 world) => new(world.X, world.Y, -world.Z);

    private void DrawCamera(EngineCamera cam, RenderRegistry registry, int width, int height, bool first)
    {
        // Comes before 3D mode because the sky gradient is drawn in flat pixel coordinates.
        ClearFor(cam, width, height, first);

        var t = cam.transform;
        var eye = t.position;
        // Raylib wants the full view height for an orthographic camera, while orthographicSize is
        // half of it: 5 becomes 10. A perspective camera passes its vertical angle in degrees.
        var rc = new Camera3D(ToRaylib(eye), ToRaylib(eye + t.forward), ToRaylib(t.up),
            cam.orthographic ? cam.orthographicSize * 2f : cam.fieldOfView,
            cam.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);

        // Must precede BeginMode3D, which builds the projection from these planes.
        Rlgl.SetClipPlanes(Math.Max(0.01f, cam.nearClipPlane), Math.Max(cam.nearClipPlane + 0.01f, cam.farClipPlane));
        RL.BeginMode3D(rc);
        _shader.SetFrame(ToRaylib(eye), ToRaylib(WorldLight), Ambient, FogColor(), FogParameters());

        CollectMeshes(cam, registry, eye);
        DrawOpaque();
        DrawTransparent();
        DrawParticles(cam, registry, rc);
        DrawTrails(cam, registry, eye);
        RL.EndMode3D();

        // Labels use window pixels, so they wait until 3D mode has ended. They are therefore not
        // hidden by meshes standing in front of them.
        DrawWorldLabels(cam, registry, height);
    }

    /// <summary>
    /// Prepares the background according to the camera's clear flags. The first flag matters only
    /// for cameras that don't clear, which otherwise keep the picture of the camera before them.
    /// </summary>
    private static void ClearFor(EngineCamera cam, int width, int height, bool first)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                var sky = RenderSettings.skybox;
                if (sky == null) { RL.ClearBackground(Colors.ToRaylib(Opaque(cam.backgroundColor))); break; }
                // The gradient covers only the colour, so this clear is still needed to reset
                // depth.
                RL.ClearBackground(Colors.ToRaylib(Opaque(sky.GetColor(RenderSettings.ColorLowId))));
                RL.DrawRectangleGradientV(0, 0, width, height,
                    Colors.ToRaylib(Opaque(sky.GetColor(RenderSettings.ColorHighId))),
                    Colors.ToRaylib(Opaque(sky.GetColor(RenderSettings.ColorLowId))));
                break;
            case CameraClearFlags.SolidColor:
                // A picture for the UI keeps the colour's alpha, so what it shows can sit on any background.
                RL.ClearBackground(Colors.ToRaylib(cam.targetTexture != null ? cam.backgroundColor : Opaque(cam.backgroundColor)));
                break;
            default:
                // Depth-only and nothing: draw over what is there; the first camera still starts clean.
                if (first) RL.ClearBackground(Raylib_cs.Color.Black);
                break;
        }
        // Draws the batched gradient now, before the camera's matrices replace the flat ones.
        Rlgl.DrawRenderBatchActive();
    }

    private static EngineColor Opaque(EngineColor c) => new(c.r, c.g, c.b, 1f);

    private static Vector4 FogColor()
    {
        var c = RenderSettings.fogColor;
        return new Vector4(c.r, c.g, c.b, 1f);
    }

    private static Vector4 FogParameters()
    {
        // The fourth component is the mode, so an all-zero vector is distinct from the three fog
        // modes, which use 1, 2 and 3.
        if (!RenderSettings.fog) return Vector4.Zero;
        float mode = RenderSettings.fogMode switch { FogMode.Linear => 1f, FogMode.Exponential => 2f, _ => 3f };
        return new Vector4(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fogDensity, mode);
    }

    /// <summary>
    /// Filters the registry for this camera, splits the meshes by transparency and sorts the
    /// transparent ones. Opaque meshes keep registry order, since the depth buffer sorts them out.
    /// </summary>
    private void CollectMeshes(EngineCamera cam, RenderRegistry registry, Vector3 eye)
    {
        _opaqueCount = _transparentCount = 0;
        var list = registry.meshRenderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            // The mask has one bit per layer: layer 3 is tested against 8.
            if (r.mesh == null || !r.isActiveAndEnabled || (cam.cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            var world = r.transform.localToWorldMatrix;
            var item = new DrawItem
            {
                renderer = r,
                world = world,
                distance = Vector3.Distance(eye, world.Translation),
            };
            if (IsTransparent(r)) Append(ref _transparent, ref _transparentCount, item);
            else Append(ref _opaque, ref _opaqueCount, item);
        }
        // See-through from the back. Insertion sort: few items, nearly sorted frame to frame, and
        // Array.Sort with a comparer would allocate a delegate per call.
        for (int i = 1; i < _transparentCount; i++)
        {
            var item = _transparent[i];
            int j = i - 1;
            // Shifts nearer items back until the farther one fits in. Distances 2, 5, 3 become 5,
            // 2, 3 and then 5, 3, 2. The strict comparison leaves equal distances in registry
            // order, so they don't swap between frames.
            while (j >= 0 && _transparent[j].distance < item.distance) { _transparent[j + 1] = _transparent[j]; j--; }
            _transparent[j + 1] = item;
        }
    }

    private static void Append(ref DrawItem[] items, ref int count, in DrawItem item)
    {
        // Doubles when full, so 64 becomes 128. Resize makes a new array, hence the ref to the
        // field; the larger one is kept for later frames.
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = item;
    }

    /// <summary>
    /// Transparent either by material or because the renderer's own property block lowers alpha
    /// below one, which lets a single object fade without changing a shared material.
    /// </summary>
    private static bool IsTransparent(MeshRenderer r)
    {
        var m = r.sharedMaterial;
        if (m != null && m.transparent) return true;
        var block = r.propertyBlock;
        return block != null && block.TryGetFloat(AlphaId, out var a) && a < 1f;
    }

    private void DrawOpaque()
    {
        Rlgl.EnableDepthMask();
        for (int i = 0; i < _opaqueCount; i++) DrawMesh(in _opaque[i], true);
    }

    private void DrawTransparent()
    {
        if (_transparentCount == 0) return;
        // Depth is still tested, so opaque meshes hide these, but it isn't written, so one
        // transparent surface can't block another.
        Rlgl.DisableDepthMask();
        if (_intoTarget)
        {
            // A picture for the UI keeps its coverage: see-through parts add to the alpha, not square it.
            Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
            // This mode applies the separate factors set just before, so the order counts.
            // Half-transparent over solid gives alpha 0.5 * 1 + 1 * 0.5 = 1; ordinary blending
            // would give 0.5 * 0.5 + 0.5 = 0.75 and leave a hole in the picture.
            RL.BeginBlendMode(BlendMode.CustomSeparate);
        }
        else RL.BeginBlendMode(BlendMode.Alpha);
        for (int i = 0; i < _transparentCount; i++) DrawMesh(in _transparent[i], false);
        RL.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Sends one mesh to the GPU, preceded by its outline if it has one. The material is shared by
    /// all meshes, so texture and culling changes are undone before returning.
    /// </summary>
    private unsafe void DrawMesh(in DrawItem item, bool opaque)
    {
        var r = item.renderer;
        var type = r.mesh!.type;
        var values = Surface(r, opaque, out var texture);
        bool textured = texture.HasValue;
        if (textured) _material.Maps[0].Texture = texture!.Value;
        _shader.SetSurface(values);

        // Back faces are skipped only on closed shapes, whose inside can't be seen. Open or
        // double-sided ones need both faces.
        bool culled = MeshLibrary.IsClosed(type) && !(r.sharedMaterial?.doubleSided ?? false);
        // Mirror on both sides keeps the triangles' winding, so culling still works.
        var m = _meshes.Offset(type) * (MirrorZ * item.world * MirrorZ);
        // Only opaque closed shapes get an outline: the hull relies on culling, and would show
        // through a transparent body.
        if (opaque && culled && r.outlineWidth > 0f) DrawHull(r, type, m, values);
        if (!culled) Rlgl.DisableBackfaceCulling();
        // System.Numerics keeps translation in the last row and Raylib in the last column, hence
        // the transpose.
        RL.DrawMesh(_meshes.Mesh(type), _material, Matrix4x4.Transpose(m));
        _drawCalls++;
        if (!culled) Rlgl.EnableBackfaceCulling();
        // Without this the next mesh without a texture would still have this one bound.
        if (textured) _material.Maps[0].Texture = default;
    }

    // The outline: the shape grown a little and drawn inside out in one flat colour, so only the
    // band around its silhouette shows behind the shape itself.
    private void DrawHull(MeshRenderer r, PrimitiveType type, in Matrix4x4 m, SurfaceValues values)
    {
        var c = Colors.ToVector(r.outlineColor);
        // White gradient colours leave the tint as the only colour, so the band comes out flat.
        values.colorHigh = values.colorLow = values.colorX = values.colorY = Vector4.One;
        values.tint = c;
        values.rim = Vector4.Zero;
        values.heights = new Vector4(0f, 0f, 0f, 1f); // unlit: the emissive weight is one
        values.surface = new Vector4(1f, 1f, 0f, 0f);
        _shader.SetSurface(values);
        // The scale stands on the left and so acts first, in the mesh's own space. A width of 0.05
        // makes the hull 5% larger than the shape, so the band widens with the object's size.
        var grown = Matrix4x4.CreateScale(1f + r.outlineWidth) * m;
        Rlgl.SetCullFace(0); // front faces
        RL.DrawMesh(_meshes.Mesh(type), _material, Matrix4x4.Transpose(grown));
        Rlgl.SetCullFace(1);
        _drawCalls++;
        // Puts the shape's own values back, because DrawMesh draws it next without setting them
        // again.
        _shader.SetSurface(Surface(r, true, out _));
    }

    /// <summary>The shader inputs of one renderer: its overrides on top of its material.</summary>
    private SurfaceValues Surface(MeshRenderer r, bool opaque, out Texture2D? texture)
    {
        // Three colour properties are multiplied into one tint, with white as the neutral value
        // for each.
        var tint = r.GetEffectiveColor(ColorId, EngineColor.White) * r.GetEffectiveColor(MainColorId, EngineColor.White) * r.GetEffectiveColor(TintColorId, EngineColor.White);
        texture = null;
        var mat = r.sharedMaterial;
        if (mat?.mainTexture != null && _textures.TryGet(mat.mainTexture, out var tex, out _)) texture = tex;
        // Packing has to match what the shader reads. Heights hold the low and high y, gradient
        // strength and emissive strength; surface holds alpha, an opaque flag and a texture flag,
        // with the last slot unused.
        return new SurfaceValues
        {
            colorHigh = Colors.ToVector(r.GetEffectiveColor(ColorHighId, EngineColor.White)),
            colorLow = Colors.ToVector(r.GetEffectiveColor(ColorLowId, EngineColor.White)),
            colorX = Colors.ToVector(r.GetEffectiveColor(ColorXId, EngineColor.White)),
            colorY = Colors.ToVector(r.GetEffectiveColor(ColorYId, EngineColor.White)),
            tint = Colors.ToVector(tint),
            rim = Colors.ToVector(r.GetEffectiveColor(RimColorId, EngineColor.Clear)),
            heights = new Vector4(r.GetEffectiveFloat(YPosLowId), r.GetEffectiveFloat(YPosHighId),
                r.GetEffectiveFloat(GradientStrengthId), r.GetEffectiveFloat(EmissiveStrengthId)),
            surface = new Vector4(r.GetEffectiveFloat(AlphaId, 1f), opaque ? 1f : 0f, texture.HasValue ? 1f : 0f, 0f),
        };
    }

    /// <summary>
    /// Draws every live particle as a camera-facing dot. Depth writing is off so that the soft,
    /// overlapping quads don't cut into each other.
    /// </summary>
    private void DrawParticles(EngineCamera cam, RenderRegistry registry, Camera3D rc)
    {
        var systems = registry.particleSystems;
        if (systems.Count == 0) return;
        Rlgl.DisableDepthMask();
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (!ps.isActiveAndEnabled || ps.particleCount == 0 || (cam.cullingMask & (1 << ps.gameObject.layer)) == 0) continue;
            var tint = ps.material == null ? EngineColor.White : ps.material.GetColor(ColorId) * ps.material.GetColor(TintColorId);
            var parts = ps.particles;
            for (int i = 0; i < parts.Length; i++)
            {
                var p = parts[i];
                var c = p.color * tint;
                // Invisible or sizeless particles are dropped before they cost a billboard.
                if (c.a <= 0f || p.size <= 0f) continue;
                // The dot's soft edge makes it look smaller than its quad.
                RL.DrawBillboard(rc, _textures.Dot, ToRaylib(ps.GetWorldPosition(i)), p.size * 1.6f, Colors.ToRaylib(c));
            }
        }
        // Billboards are only queued until here, so they must be flushed before depth writing
        // comes back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Builds each trail as a ribbon turned toward the eye, one quad per pair of neighbouring
    /// points. Culling is off because the side a quad shows depends on the direction of travel.
    /// </summary>
    private void DrawTrails(EngineCamera cam, RenderRegistry registry, Vector3 eye)
    {
        var trails = registry.trailRenderers;
        if (trails.Count == 0) return;
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int k = 0; k < trails.Count; k++)
        {
            var tr = trails[k];
            int n = tr.positionCount;
            if (!tr.isActiveAndEnabled || n == 0 || (cam.cullingMask & (1 << tr.gameObject.layer)) == 0) continue;
            var tint = tr.sharedMaterial == null ? EngineColor.White : tr.GetEffectiveColor(ColorId, EngineColor.White) * tr.GetEffectiveColor(TintColorId, EngineColor.White);
            // Points run oldest to newest, then the object itself closes the ribbon.
            Vector3 prev = tr.GetPosition(0);
            float prevW = tr.GetWidth(0);
            var prevC = tr.GetColor(0) * tint;
            // Runs one step past the stored points: with n points there are n quads, the last
            // reaching the object's present position. Even a single point thus gives a visible
            // trail.
            for (int i = 1; i <= n; i++)
            {
                Vector3 cur; float curW; EngineColor curC;
                if (i < n) { cur = tr.GetPosition(i); curW = tr.GetWidth(i); curC = tr.GetColor(i) * tint; }
                else { cur = tr.transform.position; curW = tr.startWidth * tr.widthMultiplier; curC = tr.colorGradient.Evaluate(0f) * tint; }
                var dir = cur - prev;
                // Points that coincide have no direction, so no quad is made between them.
                if (dir.LengthSquared() > 1e-10f)
                {
                    // Perpendicular to both the segment and the line of sight, which lays the
                    // ribbon's width across the view. It shrinks to zero when the segment points
                    // straight at the eye, and normalising it then would give NaN.
                    var side = Vector3.Cross(dir, (prev + cur) * 0.5f - eye);
                    if (side.LengthSquared() > 1e-10f)
                    {
                        side = Vector3.Normalize(side);
                        Quad(prev - side * prevW * 0.5f, prev + side * prevW * 0.5f, cur + side * curW * 0.5f, cur - side * curW * 0.5f, prevC, curC);
                    }
                }
                prev = cur; prevW = curW; prevC = curC;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Corners run around the quad: a and b at the older end in colour ca, c and d at the newer end
    /// in cc. The two triangles share the diagonal from a to c, and the colours blend along the
    /// trail.
    /// </summary>
    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, EngineColor ca, EngineColor cc)
    {
        Rlgl.Begin(DrawMode.Triangles);
        Vertex(a, ca); Vertex(b, ca); Vertex(c, cc);
        Vertex(a, ca); Vertex(c, cc); Vertex(d, cc);
        Rlgl.End();
    }

    private static void Vertex(Vector3 p, EngineColor c)
    {
        var rc = Colors.ToRaylib(c);
        Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
        // Trail points stay in world space up to here, so the z flip happens once per vertex.
        var q = ToRaylib(p);
        Rlgl.Vertex3f(q.X, q.Y, q.Z);
    }

    /// <summary>World labels are drawn flat on the screen at their projected place and size, fogged like the course.</summary>
    private void DrawWorldLabels(EngineCamera cam, RenderRegistry registry, int height)
    {
        var labels = registry.textLabels;
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (!l.isActiveAndEnabled || string.IsNullOrEmpty(l.text) || (cam.cullingMask & (1 << l.gameObject.layer)) == 0) continue;
            var pos = l.transform.position;
            var sp = cam.WorldToScreenPoint(pos);
            // Points behind the camera would still project to a place on screen, so they are
            // dropped by depth.
            if (sp.Z <= cam.nearClipPlane) continue;
            // Font size is a world height, divided by the height visible at the label's depth.
            // With a 60 degree view, depth 10 shows about 11.55 units, so size 1 on 1080 pixels
            // comes to about 94 pixels.
            float px = cam.orthographic
                ? l.fontSize / (2f * cam.orthographicSize) * cam.pixelHeight
                : l.fontSize / (2f * sp.Z * MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad)) * cam.pixelHeight;
            if (px < 1f) continue;
            // Blends toward the fog's colour but keeps the label's own alpha, so distant labels
            // take on the fog's tint without turning transparent.
            var color = EngineColor.Lerp(l.color, new EngineColor(RenderSettings.fogColor.r, RenderSettings.fogColor.g, RenderSettings.fogColor.b, l.color.a),
                RenderSettings.FogAmount(Vector3.Distance(pos, cam.transform.position)));
            var face = _fonts.Default;
            // Wrapping is off, so the zero width sets no limit and lines break only where the text
            // does. The layout is the one the UI uses, so its lines must be drawn before the next
            // call.
            _layout.Layout(l.text, face, px, 0f, false);
            float lineH = px * FontLibrary.LineFactor;
            // The projected y counts from the bottom and is turned over here. Half the block's
            // height is then taken off, so the label is centred on its point however many lines it
            // has.
            float top = height - sp.Y - _layout.Count * lineH * 0.5f;
            var lines = _layout.Lines;
            for (int k = 0; k < lines.Length; k++)
            {
                // Each line is aligned to the projected point itself, as there is no box: left
                // starts at it, right ends at it and the rest are centred on it.
                float x = l.alignment switch
                {
                    TextAlignment.Left => sp.X,
                    TextAlignment.Right => sp.X - lines[k].width,
                    _ => sp.X - lines[k].width * 0.5f,
                };
                FontLibrary.DrawLine(face, l.text, lines[k], new Vector2(x, top + k * lineH), px, Colors.ToRaylib(color), false);
            }
        }
    }
}
