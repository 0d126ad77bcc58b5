using System.Numerics;

namespace Bounce.Engine.Rendering;

/// <summary>
/// A perspective view from the object's transform: +x right, +y up, looking along +z. Viewport
/// coordinates run 0..1 from the bottom left; screen coordinates are pixels from the bottom left;
/// a viewport or screen point's z is the distance along the view direction.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _aspect = -1f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public bool orthographic;
    /// <summary>Half the view height in world units when orthographic.</summary>
    public float orthographicSize = 5f;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 0f);
    public RenderTexture? targetTexture;
    /// <summary>Cameras draw in increasing depth.</summary>
    public float depth;
    public int cullingMask = -1;

    /// <summary>Width ÷ height; follows the target (texture or screen) until set.</summary>
    public float aspect
    {
        get => _aspect > 0f ? _aspect : pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f;
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = -1f;

    public int pixelWidth => targetTexture?.width ?? Screen.width;
    public int pixelHeight => targetTexture?.height ?? Screen.height;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            var list = Runtime.Current.Rendering.cameras;
            for (int i = 0; i < list.Count; i++) if (list[i].CompareTag(MainCameraTag)) return list[i];
            return null;
        }
    }

    public static IReadOnlyList<Camera> allCameras => Runtime.Current.Rendering.cameras;

    protected internal override void OnEnable() => Runtime.Current.Rendering.Add(this);
    protected internal override void OnDisable() => Runtime.Current.Rendering.Remove(this);

    internal bool inOnceList;
    private bool _renderOnce;

    /// <summary>
    /// Set to have the camera draw into its <see cref="targetTexture"/> on the next drawn frame,
    /// even while it is disabled; the renderer clears it after drawing. A still picture (a store
    /// thumbnail) then costs one draw instead of one every frame.
    /// </summary>
    public bool renderOnce
    {
        get => _renderOnce;
        set
        {
            if (value == _renderOnce) return;
            _renderOnce = value;
            if (value)
            {
                renderedOnce = false;
                Runtime.Current.Rendering.AddOnce(this);
            }
            else Runtime.Current.Rendering.RemoveOnce(this);
        }
    }

    /// <summary>
    /// True once a renderer drew the picture <see cref="renderOnce"/> asked for. Headless nothing
    /// draws and it stays false, so a caller can keep its stand-in.
    /// </summary>
    public bool renderedOnce { get; private set; }

    internal void OnRenderedOnce()
    {
        _renderOnce = false;
        renderedOnce = true;
    }

    protected internal override void OnDestroy()
    {
        if (_renderOnce) Runtime.Current.Rendering.RemoveOnce(this);
        _renderOnce = false;
    }

    protected internal override void OnCloned(Component original)
    {
        // A copy asks for nothing until told to.
        inOnceList = false;
        _renderOnce = false;
        renderedOnce = false;
    }

    /// <summary>World to camera space (x right, y up, z forward).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var inv = Quaternion.Inverse(t.rotation);
            return Matrix4x4.CreateTranslation(-t.position) * Matrix4x4.CreateFromQuaternion(inv);
        }
    }

    private float HalfHeightAt(float z) => orthographic ? orthographicSize : z * MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);

    public Vector3 WorldToCameraPoint(Vector3 world) => Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
    public Vector3 CameraToWorldPoint(Vector3 local) => transform.position + Vector3.Transform(local, transform.rotation);

    /// <summary>Viewport position (0..1 across the view) of a world point; z is its distance along the view.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = WorldToCameraPoint(world);
        float hh = HalfHeightAt(p.Z);
        if (MathF.Abs(hh) < 1e-12f) return new Vector3(0.5f, 0.5f, p.Z);
        float hw = hh * aspect;
        return new Vector3(0.5f + 0.5f * p.X / hw, 0.5f + 0.5f * p.Y / hh, p.Z);
    }

    /// <summary>The world point seen at a viewport position, <paramref name="viewport"/>.z units along the view.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float hh = HalfHeightAt(viewport.Z), hw = hh * aspect;
        var local = new Vector3((viewport.X - 0.5f) * 2f * hw, (viewport.Y - 0.5f) * 2f * hh, viewport.Z);
        return CameraToWorldPoint(local);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / Math.Max(1, pixelWidth), screen.Y / Math.Max(1, pixelHeight), screen.Z));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / Math.Max(1, pixelWidth), screen.Y / Math.Max(1, pixelHeight), screen.Z);
    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * pixelWidth, viewport.Y * pixelHeight, viewport.Z);

    /// <summary>The ray from the camera through a screen point (pixels from the bottom left).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        if (orthographic)
        {
            var origin = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane));
            return new Ray(origin, transform.forward);
        }
        var far = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, 1f));
        return new Ray(transform.position, far - transform.position);
    }

    /// <summary>The four view corners at <paramref name="distance"/>: bottom left, top left, top right, bottom right.</summary>
    public void GetViewCorners(float distance, Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        corners[0] = ViewportToWorldPoint(new Vector3(0f, 0f, distance));
        corners[1] = ViewportToWorldPoint(new Vector3(0f, 1f, distance));
        corners[2] = ViewportToWorldPoint(new Vector3(1f, 1f, distance));
        corners[3] = ViewportToWorldPoint(new Vector3(1f, 0f, distance));
    }
}
