namespace Bounce.Engine.Audio;

/// <summary>
/// Second-order Butterworth low-pass (biquad, bilinear transform), one state per channel of an
/// interleaved stereo buffer. Coefficients are recomputed only when the cut-off or rate changes.
/// </summary>
public sealed class LowPassFilter
{
    private float _cutoff = -1f, _rate = -1f, _q = -1f;
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1L, _x2L, _y1L, _y2L, _x1R, _x2R, _y1R, _y2R;

    /// <summary>Resonance; 0.707 is flat (no peak).</summary>
    public float q = 0.70710678f;

    private void Prepare(float cutoffHz, float sampleRate)
    {
        if (cutoffHz == _cutoff && sampleRate == _rate && q == _q) return;
        _cutoff = cutoffHz; _rate = sampleRate; _q = q;
        float f = Math.Clamp(cutoffHz, 10f, sampleRate * 0.49f);
        double w0 = 2.0 * Math.PI * f / sampleRate;
        double cos = Math.Cos(w0), alpha = Math.Sin(w0) / (2.0 * Math.Max(0.1f, q));
        double a0 = 1.0 + alpha;
        _b0 = (float)((1.0 - cos) * 0.5 / a0);
        _b1 = (float)((1.0 - cos) / a0);
        _b2 = _b0;
        _a1 = (float)(-2.0 * cos / a0);
        _a2 = (float)((1.0 - alpha) / a0);
    }

    /// <summary>Filters interleaved stereo in place.</summary>
    public void ProcessStereo(Span<float> buffer, float cutoffHz, int sampleRate)
    {
        Prepare(cutoffHz, sampleRate);
        float b0 = _b0, b1 = _b1, b2 = _b2, a1 = _a1, a2 = _a2;
        for (int i = 0; i + 1 < buffer.Length; i += 2)
        {
            float x = buffer[i];
            float y = b0 * x + b1 * _x1L + b2 * _x2L - a1 * _y1L - a2 * _y2L;
            _x2L = _x1L; _x1L = x; _y2L = _y1L; _y1L = y;
            buffer[i] = y;

            x = buffer[i + 1];
            y = b0 * x + b1 * _x1R + b2 * _x2R - a1 * _y1R - a2 * _y2R;
            _x2R = _x1R; _x1R = x; _y2R = _y1R; _y1R = y;
            buffer[i + 1] = y;
        }
        // Denormals make the filter slow once the input goes quiet.
        if (MathF.Abs(_y1L) < 1e-20f) _y1L = 0f;
        if (MathF.Abs(_y1R) < 1e-20f) _y1R = 0f;
    }

    public void Reset() { _x1L = _x2L = _y1L = _y2L = _x1R = _x2R = _y1R = _y2R = 0f; }
}
