namespace Bounce.Engine.Rendering;

public enum TextAlignment { Left, Center, Right }

/// <summary>Text standing in the world (score pointers), facing −z, <see cref="fontSize"/> world units tall.</summary>
public sealed class TextLabel3D : Component
{
    public string text = "";
    public float fontSize = 0.5f;
    public Color color = Color.White;
    public TextAlignment alignment = TextAlignment.Center;
    /// <summary>Font name the backend resolves; empty is its default.</summary>
    public string font = "";
    public int sortingOrder;

    protected internal override bool ResetsForNewBuild => true;

    protected internal override void ResetForNewBuild(Component template)
    {
        var t = (TextLabel3D)template;
        text = t.text; fontSize = t.fontSize; color = t.color; alignment = t.alignment; font = t.font; sortingOrder = t.sortingOrder;
    }

    protected internal override void OnEnable() => Runtime.Current.Rendering.Add(this);
    protected internal override void OnDisable() => Runtime.Current.Rendering.Remove(this);
}
