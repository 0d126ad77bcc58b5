using Bounce.Engine.UI;

namespace Bounce.Engine.Rendering;

/// <summary>
/// Everything drawable that is enabled right now, kept up to date by the components' OnEnable and
/// OnDisable so the backend walks plain lists each frame without searching the scene. One per runtime.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _meshes = new();
    private readonly List<TrailRenderer> _trails = new();
    private readonly List<TextLabel3D> _labels = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Camera> _once = new();
    internal RenderSettingsState settings = new();
    internal ITextMeasurer? textMeasurer;
    internal readonly ParticleBuffers particleBuffers = new();

    /// <summary>
    /// False while no backend draws this runtime (headless): work that only changes what is drawn
    /// (bobbing, particle motion, trails, camera shake) is then skipped. Nothing the game plays by may
    /// depend on it.
    /// </summary>
    public bool isViewed { get; set; } = true;

    /// <summary>Whether the current runtime's scene is drawn (see <see cref="isViewed"/>); true without a runtime.</summary>
    public static bool Viewed => Runtime.CurrentOrNull is not { } rt || rt.Rendering.isViewed;

    public IReadOnlyList<Camera> cameras => _cameras;
    /// <summary>Cameras waiting to draw the one picture <see cref="Camera.renderOnce"/> asked for, enabled or not.</summary>
    public IReadOnlyList<Camera> renderOnceCameras => _once;
    public IReadOnlyList<MeshRenderer> meshRenderers => _meshes;
    public IReadOnlyList<TrailRenderer> trailRenderers => _trails;
    public IReadOnlyList<TextLabel3D> textLabels => _labels;
    public IReadOnlyList<ParticleSystem> particleSystems => _particles;
    /// <summary>Enabled canvases, root canvases only, in drawing order (sortingOrder, then enable order).</summary>
    public IReadOnlyList<Canvas> canvases => _canvases;

    internal void Add(Camera c) => AddOnce(_cameras, c, ref c.inRegistry);
    internal void Remove(Camera c) => RemoveIfIn(_cameras, c, ref c.inRegistry);
    internal void AddOnce(Camera c) => AddOnce(_once, c, ref c.inOnceList);
    internal void RemoveOnce(Camera c) => RemoveIfIn(_once, c, ref c.inOnceList);

    /// <summary>
    /// The renderer's report after it drew every camera of <see cref="renderOnceCameras"/> that has a
    /// target texture: those are marked drawn and leave the list.
    /// </summary>
    public void RenderedOnce()
    {
        for (int i = _once.Count - 1; i >= 0; i--)
        {
            var c = _once[i];
            if (c.targetTexture == null) continue;
            c.inOnceList = false;
            c.OnRenderedOnce();
            _once.RemoveAt(i);
        }
    }

    internal void Add(TextLabel3D l) => AddOnce(_labels, l, ref l.inRegistry);
    internal void Remove(TextLabel3D l) => RemoveIfIn(_labels, l, ref l.inRegistry);
    internal void Add(ParticleSystem p) => AddOnce(_particles, p, ref p.inRegistry);
    internal void Remove(ParticleSystem p) => RemoveIfIn(_particles, p, ref p.inRegistry);

    internal void Add(Renderer r)
    {
        if (r is MeshRenderer m) AddOnce(_meshes, m, ref r.inRegistry);
        else if (r is TrailRenderer t) AddOnce(_trails, t, ref r.inRegistry);
    }

    internal void Remove(Renderer r)
    {
        if (r is MeshRenderer m) RemoveIfIn(_meshes, m, ref r.inRegistry);
        else if (r is TrailRenderer t) RemoveIfIn(_trails, t, ref r.inRegistry);
    }

    internal void Add(Canvas c) { AddOnce(_canvases, c, ref c.inRegistry); SortCanvases(); }
    internal void Remove(Canvas c) => RemoveIfIn(_canvases, c, ref c.inRegistry);

    /// <summary>Keeps canvases ordered by sorting order; equal orders keep their enable order.</summary>
    internal void SortCanvases()
    {
        // Insertion sort: stable and allocation-free; the list is short.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].sortingOrder > c.sortingOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    // Each item carries whether it is listed, so pooled objects coming and going never search the lists for it.
    private static void AddOnce<T>(List<T> list, T item, ref bool listed) where T : class
    {
        if (listed) return;
        listed = true;
        list.Add(item);
    }

    private static void RemoveIfIn<T>(List<T> list, T item, ref bool listed) where T : class
    {
        if (!listed) return;
        listed = false;
        ReferenceLists.RemoveFirst(list, item);
    }
}
