/*
 * Draws the four audio icons pixel by pixel from yes/no shape functions. Each property calls Draw
 * on first use and keeps the sprite, so later reads share one instance. The off forms draw their
 * shape fainter under a diagonal slash.
 */
using Bounce.Engine;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;

namespace Tarnix.Audio;

/// <summary>The music and sound icons of the settings widget, drawn in code (white, to be tinted), with crossed-out "off" forms.</summary>
internal static class AudioIcons
{
    private const int Size = 64;
    private static Sprite? _musicOn, _musicOff, _soundOn, _soundOff;

    public static Sprite MusicOn => _musicOn ??= Draw("MusicOn", Note, off: false);
    public static Sprite MusicOff => _musicOff ??= Draw("MusicOff", Note, off: true);
    public static Sprite SoundOn => _soundOn ??= Draw("SoundOn", (x, y) => Speaker(x, y) || Waves(x, y), off: false);
    public static Sprite SoundOff => _soundOff ??= Draw("SoundOff", Speaker, off: true);

    // Shapes in a unit square, y up.
    private static bool Note(float x, float y)
    {
        bool head = Sq((x - 0.36f) / 0.17f) + Sq((y - 0.24f) / 0.12f) <= 1f;
        bool stem = x >= 0.47f && x <= 0.54f && y >= 0.24f && y <= 0.86f;
        // The lower edge falls to the right, from y 0.72 at the stem to 0.60 at the tip.
        bool flag = x >= 0.54f && x <= 0.78f && y <= 0.86f && y >= 0.86f - 0.14f - (x - 0.54f) * 0.5f;
        return head || stem || flag;
    }

    private static bool Speaker(float x, float y)
    {
        bool box = x >= 0.14f && x <= 0.3f && y >= 0.38f && y <= 0.62f;
        // Starts at 0.12, the box's half height, so the cone joins it without a step, and widens
        // to about 0.43 at x 0.52.
        float half = 0.12f + (x - 0.3f) * 1.4f;
        bool cone = x >= 0.3f && x <= 0.52f && MathF.Abs(y - 0.5f) <= half;
        return box || cone;
    }

    private static bool Waves(float x, float y)
    {
        float dx = x - 0.52f, dy = y - 0.5f, r = MathF.Sqrt(dx * dx + dy * dy);
        // Keeps only a wedge to the right of the cone, about 48 degrees up and down, which cuts
        // the two rings into arcs.
        if (dx <= 0f || MathF.Abs(dy) > dx * 1.1f) return false;
        return r is >= 0.14f and <= 0.2f || r is >= 0.27f and <= 0.33f;
    }

    private static float Sq(float v) => v * v;

    private static Sprite Draw(string name, Func<float, float, bool> shape, bool off)
    {
        var t = new Texture2D(Size, Size) { name = name };
        for (int py = 0; py < Size; py++)
            for (int px = 0; px < Size; px++)
            {
                // Samples pixel centres: pixel 0 gives 0.5 / 64, about 0.008.
                float x = (px + 0.5f) / Size, y = (py + 0.5f) / Size;
                // A band around the line x + y = 1, from top left to bottom right, for x between
                // 0.1 and 0.9. It is tested before the shape, so it stays fully white across it.
                bool slash = off && MathF.Abs((x - 0.5f) + (y - 0.5f)) < 0.05f && MathF.Abs(x - 0.5f) < 0.4f;
                var c = slash ? Color.White : shape(x, y) ? new Color(1f, 1f, 1f, off ? 0.45f : 1f) : Color.Clear;
                t.pixels![py * Size + px] = c; // rows from the bottom, like the shapes' y
            }
        return new Sprite(t);
    }
}
