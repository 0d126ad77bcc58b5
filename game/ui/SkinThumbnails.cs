using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Rendering;

namespace Bounce.Game.Ui;

/// <summary>
/// The store tiles' pictures: each skin's real model on a stand of its own, drawn once into a small
/// texture by a camera set up like the preview's; the stand comes down once its picture is drawn.
/// Headless nothing draws and the tiles keep their discs. The textures are released with the page.
/// </summary>
public sealed class SkinThumbnails : Component
{
    /// <summary>Pixels a side; drawn large and mipmapped, so a picture shown small stays smooth.</summary>
    public int textureSize = 256;
    /// <summary>Where the first stand goes: below the course, beside the preview stand.</summary>
    public Vector3 origin = new(0f, -260f, 0f);
    /// <summary>Between stands, so no camera sees a neighbour.</summary>
    public float spacing = 12f;
    /// <summary>Share of the picture's height the model's box fills.</summary>
    public float fill = 1.05f;
    /// <summary>A quarter turn less: boxes show two faces, a face toward the viewer stays in view.</summary>
    public float turn = -30f;

    private readonly List<(UIStoreSkin tile, Camera camera, GameObject stand)> _pending = new();
    private readonly List<RenderTexture> _textures = new();

    /// <summary>Pictures asked for and not drawn yet.</summary>
    public int Pending => _pending.Count;

    /// <summary>Puts up a stand for every tile with a model and asks its camera for one picture.</summary>
    public void Take(IReadOnlyList<UIStoreSkin> tiles)
    {
        if (!RenderRegistry.Viewed) return;
        for (int i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            var template = tile.StoreSkinProduct?.skinTemplate;
            if (template == null || tile.thumbnail == null) continue;
            var stand = new GameObject("Thumbnail Stand");
            stand.transform.position = origin + new Vector3(spacing * i, 0f, 0f);
            var item = SkinStand.AddItemRoot(stand);
            item.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * Mathf.Deg2Rad);
            var model = GameObject.Instantiate(template, item);
            model.transform.localPosition = Vector3.Zero;
            model.SetActive(true);
            var texture = new RenderTexture(textureSize, textureSize) { useMipMap = true, name = "Thumbnail " + tile.ID };
            // Clear around the model, so the picture sits on the tile's own background.
            var camera = SkinStand.AddCamera(stand, texture, new Color(0.12f, 0.13f, 0.22f, 0f));
            if (model.GetComponent<CompositeModel>() is { } composite) SkinStand.Frame(camera, composite.bounds, fill);
            camera.renderOnce = true;
            _textures.Add(texture);
            _pending.Add((tile, camera, stand));
        }
        enabled = _pending.Count > 0;
    }

    protected override void Update()
    {
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var (tile, camera, stand) = _pending[i];
            if (!camera.renderedOnce) continue;
            if (camera.targetTexture != null) tile.ShowThumbnail(camera.targetTexture);
            stand.Destroy();
            _pending.RemoveAt(i);
        }
        if (_pending.Count == 0) enabled = false;
    }

    protected override void OnDestroy()
    {
        foreach (var (_, _, stand) in _pending) if (!stand.IsDestroyed) stand.Destroy();
        _pending.Clear();
        foreach (var texture in _textures) texture.Release();
        _textures.Clear();
    }
}
