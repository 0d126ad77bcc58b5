/*
 * Checks which components the render registry lists for drawing, how linear fog grows with
 * distance, and that render settings belong to one runtime. xUnit builds a new instance for each
 * test, so each starts with its own runtime in `_rt`. The tests never pass `_rt` on: they reach it
 * through the static `Runtime.Current` and `RenderSettings`, and so depend on the newest runtime
 * being the current one.
 */
using Bounce.Engine.Rendering;

namespace Bounce.Engine.Tests.Rendering;

public sealed class RenderRegistryTests : IDisposable
{
    private readonly Runtime _rt = new() { RethrowExceptions = true };

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void Lists_follow_enable_disable_and_destroy()
    {
        var reg = Runtime.Current.Rendering;
        var go = new GameObject("Piece");
        var mesh = go.AddComponent<MeshRenderer>();
        var label = go.AddComponent<TextLabel3D>();
        var trail = new GameObject("Trail").AddComponent<TrailRenderer>();
        Assert.Contains(mesh, reg.meshRenderers);
        Assert.Contains(label, reg.textLabels);
        Assert.Contains(trail, reg.trailRenderers);
        Assert.DoesNotContain(trail as Renderer, reg.meshRenderers);

        mesh.enabled = false;
        Assert.DoesNotContain(mesh, reg.meshRenderers);
        mesh.enabled = true;
        // The mesh itself stays enabled here, so an inactive object alone must be enough to take
        // it off the list.
        go.SetActive(false);
        Assert.Empty(reg.meshRenderers);
        go.SetActive(true);
        go.DestroyImmediate();
        Assert.Empty(reg.meshRenderers);
        Assert.Empty(reg.textLabels);
    }

    [Fact]
    public void Templates_are_not_drawn()
    {
        GameObject.CreateTemplate("Piece").AddComponent<MeshRenderer>();
        Assert.Empty(Runtime.Current.Rendering.meshRenderers);
    }

    [Theory]
    [InlineData(5f, 0f)]
    [InlineData(10f, 0f)]
    [InlineData(13.5f, 0.5f)]
    [InlineData(17f, 1f)]
    [InlineData(40f, 1f)]
    public void Linear_fog_runs_from_start_to_end_distance(float distance, float expected)
    {
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogStartDistance = 10f;
        RenderSettings.fogEndDistance = 17f;
        // Between the two distances the amount is (distance - start) / (end - start): 13.5 gives
        // 3.5 / 7 = 0.5. Outside them it is held at 0 or 1, so 5 gives 0 and 40 gives 1.
        Assert.Equal(expected, RenderSettings.FogAmount(distance), 4);
    }

    [Fact]
    public void Settings_belong_to_their_runtime()
    {
        RenderSettings.fog = true;
        RenderSettings.skybox = new Material("Sky");
        // Creating a second runtime makes it current, so the static settings read below are its
        // defaults, not the values just set.
        using var next = new Runtime();
        Assert.False(RenderSettings.fog);
        Assert.Null(RenderSettings.skybox);
        Assert.Equal(0f, RenderSettings.FogAmount(100f));
    }
}
