namespace Bounce.Engine;

/// <summary>
/// Frame lengths in whole units of 1/960 s. A host that rounds the measured frame time to these
/// units gives frames a replay can store in a byte or two and play back bit for bit; 960 is a
/// multiple of the common refresh rates' frame counts (30, 60, 120, 240 Hz), and 16 units is exactly
/// the float 1/60 the fixed-speed frames use. The rounding error is carried into the next frame, so
/// game time keeps pace with real time.
/// </summary>
public sealed class FrameTime
{
    public const int UnitsPerSecond = 960;
    /// <summary>The longest frame in units (the clock cuts longer ones anyway).</summary>
    public const int MaxUnits = UnitsPerSecond;

    private double _carry;

    /// <summary>Seconds of <paramref name="units"/> as the float a frame is ticked with.</summary>
    public static float Seconds(int units) => units / (float)UnitsPerSecond;

    /// <summary>Units of a frame that lasted <paramref name="seconds"/>; 0 when it is no whole number of units.</summary>
    public static int UnitsOf(float seconds)
    {
        int units = (int)MathF.Round(seconds * UnitsPerSecond);
        return units > 0 && units <= MaxUnits && Seconds(units) == seconds ? units : 0;
    }

    /// <summary>The units to tick for a frame that took <paramref name="realSeconds"/> (at least one).</summary>
    public int Next(double realSeconds)
    {
        double want = realSeconds * UnitsPerSecond + _carry;
        int units = Math.Clamp((int)Math.Round(want), 1, MaxUnits);
        _carry = Math.Clamp(want - units, -UnitsPerSecond, UnitsPerSecond);
        return units;
    }
}
