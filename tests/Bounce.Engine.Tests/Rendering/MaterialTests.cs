/*
 * Checks who sees a change to a material: renderers sharing it, a renderer with its own instance,
 * or one renderer with a property block. Piece builds renderers that all point at the material
 * passed in. Reading sharedMaterial returns that same object, while reading material gives the
 * renderer a private copy. A block sits on top of the material for its renderer, and
 * GetEffectiveFloat returns the value after that override.
 */
using Bounce.Engine.Rendering;

namespace Bounce.Engine.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    private readonly Runtime _rt = new() { RethrowExceptions = true };

    public void Dispose() => _rt.Dispose();

    private static MeshRenderer Piece(Material m)
    {
        var r = new GameObject("Piece").AddComponent<MeshRenderer>();
        r.mesh = PrimitiveMesh.Box;
        r.sharedMaterial = m;
        return r;
    }

    [Fact]
    public void One_write_to_a_shared_material_recolours_every_renderer_but_an_instanced_one()
    {
        var shared = new Material("Platform");
        var a = Piece(shared);
        var b = Piece(shared);
        var c = Piece(shared);
        // The getter has a side effect: its first read makes the copy and later reads return it.
        // It must run before the write below, so that the copy misses the red.
        var own = c.material!; // c now has its own copy

        shared.SetColor("_ColorHigh", Color.Red);

        Assert.Equal(Color.Red, a.sharedMaterial!.GetColor("_ColorHigh"));
        Assert.Equal(Color.Red, b.sharedMaterial!.GetColor("_ColorHigh"));
        Assert.NotSame(shared, own);
        Assert.Same(own, c.material);
        Assert.NotEqual(Color.Red, own.GetColor("_ColorHigh"));

        own.color = Color.Blue;
        Assert.Equal(Color.White, shared.color);
    }

    [Fact]
    public void Names_and_ids_address_the_same_property()
    {
        var m = new Material("Platform");
        int id = Shader.PropertyToID("_EmissiveStrengh");
        Assert.Equal(id, Shader.PropertyToID("_EmissiveStrengh"));
        // Knowing an id does not mean the material has the property; with none declared, it
        // appears only once a value is written.
        Assert.False(m.HasProperty(id));

        m.SetFloat("_EmissiveStrengh", 0.7f);
        Assert.Equal(0.7f, m.GetFloat(id));
        Assert.True(m.HasProperty("_EmissiveStrengh"));
        // The color property is a shorthand for "_Color".
        m.color = Color.Green;
        Assert.Equal(Color.Green, m.GetColor(Shader.PropertyToID("_Color")));
    }

    [Fact]
    public void Declared_shader_properties_give_defaults_and_a_copy_is_independent()
    {
        var shader = new Shader("Sky").DeclareColor("_ColorHigh", Color.Blue).DeclareFloat("_GradientStrength", 1f);
        var m = new Material(shader) { renderQueue = 3000 };
        // Nothing was written to the material yet: the shader's declaration alone makes the
        // property present and supplies its value.
        Assert.True(m.HasProperty("_ColorHigh"));
        Assert.Equal(Color.Blue, m.GetColor("_ColorHigh"));
        // Follows from the render queue of 3000 set above.
        Assert.True(m.transparent);

        var copy = new Material(m);
        copy.SetFloat("_GradientStrength", 5f);
        // Still the declared default, so the write went to the copy's values and not to the shared
        // shader.
        Assert.Equal(1f, m.GetFloat("_GradientStrength"));
        Assert.Equal(3000, copy.renderQueue);
    }

    [Fact]
    public void A_property_block_overrides_one_renderer_without_touching_the_material()
    {
        var shared = new Material("Spikes");
        int alpha = Shader.PropertyToID("_Alpha");
        shared.SetFloat(alpha, 1f);
        var a = Piece(shared);
        var b = Piece(shared);

        var block = new MaterialPropertyBlock();
        block.SetFloat(alpha, 0.25f);
        a.SetPropertyBlock(block);
        block.SetFloat(alpha, 0.9f); // the renderer kept a copy

        Assert.Equal(0.25f, a.GetEffectiveFloat(alpha));
        Assert.Equal(1f, b.GetEffectiveFloat(alpha));
        Assert.Equal(1f, shared.GetFloat(alpha));
        // Setting a block must not create a material instance, so the renderer goes on sharing its
        // material.
        Assert.False(a.hasInstancedMaterial);

        var read = new MaterialPropertyBlock();
        a.GetPropertyBlock(read);
        Assert.Equal(0.25f, read.GetFloat(alpha));

        // Null removes the override, and the material's value of 1 shows through again.
        a.SetPropertyBlock(null);
        Assert.False(a.HasPropertyBlock());
        Assert.Equal(1f, a.GetEffectiveFloat(alpha));
    }

    [Fact]
    public void A_copied_renderer_gets_its_own_property_block()
    {
        var template = GameObject.CreateTemplate("Piece");
        var r = template.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material("Platform");
        var block = new MaterialPropertyBlock();
        block.SetFloat("_Alpha", 0.5f);
        r.SetPropertyBlock(block);

        var copy = GameObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        block.SetFloat("_Alpha", 0.1f);
        // If the copy shared the template's block storage, this write would turn the template's
        // 0.5 into 0.1. The material, in contrast, stays shared.
        copy.SetPropertyBlock(block);

        Assert.Equal(0.5f, r.GetEffectiveFloat(Shader.PropertyToID("_Alpha")));
        Assert.Same(r.sharedMaterial, copy.sharedMaterial);
    }
}
