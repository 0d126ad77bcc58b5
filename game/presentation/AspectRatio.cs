/*
 * Rounds a width-to-height ratio to two decimals and maps it to an integer code by exact match.
 */
using System.Globalization;
using Bounce.Engine.Rendering;

namespace Bounce.Game.Presentation;

/// <summary>Screen-shape codes by the camera's aspect, to two decimals.</summary>
public static class AspectRatio
{
    public static int GetRatio(Camera camera) => GetRatio(camera.aspect);

    public static int GetRatio(float aspect)
    {
        // Parsing the rounded text gives exactly the float of the literals below: 1920/1080
        // becomes 1.78f and yields 2.
        float a = float.Parse(aspect.ToString("0.00", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        if (a >= 1.83f) return 0;
        return a switch
        {
            1.33f => 5,
            1.5f => 4,
            1.6f => 1,
            1.67f => 3,
            1.78f => 2,
            _ => 5,
        };
    }
}
