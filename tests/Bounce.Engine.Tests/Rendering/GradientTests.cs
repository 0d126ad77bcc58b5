/*
 * Checks that Gradient evaluates its colour and alpha keys separately, in blended and fixed mode,
 * and keeps its own copies of the key arrays.
 */
using Bounce.Engine.Rendering;

namespace Bounce.Engine.Tests.Rendering;

public sealed class GradientTests
{
    // Red → blue over the colour keys; alpha 0 → 1 → 0 over separate keys.
    private static Gradient Sample() => new(
        new[] { new GradientColorKey(Color.Blue, 1f), new GradientColorKey(Color.Red, 0f) }, // unsorted on purpose
        new[] { new GradientAlphaKey(0f, 0f), new GradientAlphaKey(1f, 0.5f), new GradientAlphaKey(0f, 1f) });

    /// <summary>
    /// At 0.25 the colour is a quarter of the way to blue, while alpha is halfway to its key at
    /// 0.5. Times of -3 and 7 give the same results as 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0.25f, 0.75f, 0.25f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.5f, 1f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(-3f, 1f, 0f, 0f)]
    [InlineData(7f, 0f, 1f, 0f)]
    public void Colour_and_alpha_keys_blend_independently(float t, float r, float b, float a)
    {
        var c = Sample().Evaluate(t);
        Assert.Equal(r, c.r, 4);
        Assert.Equal(b, c.b, 4);
        Assert.Equal(a, c.a, 4);
    }

    [Fact]
    public void Fixed_mode_holds_each_key_until_the_next()
    {
        var g = Sample();
        g.mode = GradientMode.Fixed;
        // At 0.3 the result comes from the next key ahead: blue from 1 and alpha 1 from 0.5.
        // Blending would give 0.3 and 0.6.
        Assert.Equal(Color.Blue.b, g.Evaluate(0.3f).b);
        Assert.Equal(1f, g.Evaluate(0.3f).a);
    }

    [Fact]
    public void Keys_are_copied_in_and_out()
    {
        var keys = new[] { new GradientColorKey(Color.Green, 0f) };
        var g = new Gradient(keys, new[] { new GradientAlphaKey(1f, 0f) });
        keys[0].color = Color.Red;
        g.colorKeys[0].color = Color.Red;
        Assert.Equal(Color.Green, g.Evaluate(0.5f));
        // Null key arrays are accepted and evaluate to opaque white.
        Assert.Equal(Color.White, new Gradient(null!, null!).Evaluate(0.5f));
    }
}
