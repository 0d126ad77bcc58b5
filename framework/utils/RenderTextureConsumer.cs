/*
 * Enabling and size changes both go through Rebuild, which frees the old texture and schedules
 * SetCameraTexture after a short delay. That method creates the new texture and links the camera
 * and image to it. Disabling cancels the pending call, frees the texture and turns the camera off.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;

namespace Tarnix.Utils;

/// <summary>
/// Feeds an off-screen camera into a raw image at the image's pixel size, rebuilding the texture
/// when enabled and whenever the image's rectangle changes size.
/// </summary>
public sealed class RenderTextureConsumer : Component
{
    public Camera? m_OffscreenCam;
    /// <summary>The texture in use; each consumer owns its own.</summary>
    public RenderTexture? s_CurrentRt;
    public RawImage? m_Image;
    public RectTransform? m_Rect;
    public Canvas? m_Canvas;

    private const float RebuildDelay = 0.01f;
    private Vector2 _lastSize;
    /// <summary>
    /// The scheduled SetCameraTexture call, or null when none is waiting.
    /// </summary>
    private Routine? _pending;
    private Action? _setCameraTexture;

    protected override void OnEnable() => Rebuild();

    protected override void LateUpdate()
    {
        if (m_Rect != null && m_Rect.rect.size != _lastSize) Rebuild();
    }

    protected override void OnDisable()
    {
        StopCoroutine(_pending);
        _pending = null;
        FreeTexture();
        if (m_OffscreenCam != null) m_OffscreenCam.enabled = false;
    }

    /// <summary>
    /// Fields already assigned are kept; only null ones are looked up. Recording the size here
    /// stops LateUpdate from rebuilding again every frame, and stopping the old routine leaves at
    /// most one build pending.
    /// </summary>
    private void Rebuild()
    {
        m_Image ??= GetComponent<RawImage>();
        m_Rect ??= GetComponent<RectTransform>();
        m_Canvas ??= GetComponentInParent<Canvas>();
        if (m_Rect != null) _lastSize = m_Rect.rect.size;
        FreeTexture();
        StopCoroutine(_pending);
        _setCameraTexture ??= SetCameraTexture;
        _pending = Invoke(_setCameraTexture, RebuildDelay);
    }

    public void SetCameraTexture()
    {
        _pending = null;
        if (m_OffscreenCam == null || m_Image == null) return;
        // Rectangle units times the canvas scale, with fractions cut off: 200 x 100.5 at scale 1.5
        // gives 300 x 150 pixels.
        var size = (m_Rect?.rect.size ?? Vector2.Zero) * (m_Canvas?.scaleFactor ?? 1f);
        int width = (int)size.X, height = (int)size.Y;
        if (width <= 0 || height <= 0) return; // nothing to show yet; the next size change rebuilds
        // Rebuild has already freed the texture, but this method is public and may be called
        // directly while one is in use.
        FreeTexture();
        s_CurrentRt = new RenderTexture(width, height);
        s_CurrentRt.Create();
        m_OffscreenCam.enabled = true;
        m_OffscreenCam.targetTexture = s_CurrentRt;
        m_Image.texture = s_CurrentRt;
    }

    private void FreeTexture()
    {
        if (s_CurrentRt == null) return;
        // Links are cleared before the release, and only where they still point at this texture,
        // so one assigned by other code is left alone.
        if (m_OffscreenCam != null && m_OffscreenCam.targetTexture == s_CurrentRt) m_OffscreenCam.targetTexture = null;
        if (m_Image != null && m_Image.texture == s_CurrentRt) m_Image.texture = null;
        s_CurrentRt.Release();
        s_CurrentRt = null;
    }
}
