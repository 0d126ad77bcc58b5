/*
 * Checks how audio bytes become clips, from the wave reader up to the loader that picks a decoder
 * by file extension. Valid wave data is either written by WavReader.Write16 or put together chunk
 * by chunk in the test. Input that can't be decoded must give a null clip and a logged error, not
 * an exception.
 */
using System.Buffers.Binary;
using Bounce.Engine.Audio;

namespace Bounce.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    [Fact]
    public void Sixteen_bit_wave_files_read_back_within_quantisation()
    {
        // Six interleaved values in two channels make three frames, hence samples is 3 and length
        // 3 / 22050 s.
        var samples = new[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f };
        var clip = WavReader.Read(WavReader.Write16(samples, 2, 22050), "beep");
        Assert.Equal(2, clip.channels);
        Assert.Equal(22050, clip.frequency);
        Assert.Equal(3, clip.samples);
        Assert.Equal(3f / 22050f, clip.length, 6);
        for (int i = 0; i < samples.Length; i++) Assert.Equal(samples[i], clip.data[i], 3);
    }

    [Fact]
    public void Float_wave_files_and_extra_chunks_are_read()
    {
        // RIFF, a "LIST" chunk of odd size (padded), fmt with IEEE float, data of two floats.
        var bytes = new List<byte>();
        void Ascii(string s) { foreach (var c in s) bytes.Add((byte)c); }
        void I32(int v) { var b = new byte[4]; BinaryPrimitives.WriteInt32LittleEndian(b, v); bytes.AddRange(b); }
        void I16(short v) { var b = new byte[2]; BinaryPrimitives.WriteInt16LittleEndian(b, v); bytes.AddRange(b); }
        void F32(float v) { var b = new byte[4]; BinaryPrimitives.WriteSingleLittleEndian(b, v); bytes.AddRange(b); }
        // The RIFF size is left at 0, so the reader must find the chunks without relying on it.
        Ascii("RIFF"); I32(0); Ascii("WAVE");
        // The size says 3 but four bytes follow. A reader that skips just three would look for
        // "fmt " one byte too early.
        Ascii("LIST"); I32(3); bytes.AddRange(new byte[] { 1, 2, 3, 0 });
        // Format 3 is IEEE float, here with one channel, 4 bytes per frame and 32 bits per sample.
        Ascii("fmt "); I32(16); I16(3); I16(1); I32(44100); I32(44100 * 4); I16(4); I16(32);
        Ascii("data"); I32(8); F32(0.75f); F32(-0.125f);

        var clip = WavReader.Read(bytes.ToArray(), "f");
        Assert.Equal(new[] { 0.75f, -0.125f }, clip.data.ToArray());
    }

    [Theory]
    [InlineData("not audio at all")]
    [InlineData("RIFF\0\0\0\0WAVE")]
    public void Bad_files_give_a_one_line_error_and_no_clip(string content)
    {
        using var cap = Log.Capture();
        var clip = AudioClipLoader.Decode(System.Text.Encoding.ASCII.GetBytes(content), "bad", ".wav");
        Assert.Null(clip);
        var error = Assert.Single(cap.Errors);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void Unsupported_encodings_and_unknown_extensions_are_refused()
    {
        var wav = WavReader.Write16(new[] { 0f }, 1, 8000);
        // Byte 20 is the low byte of the format tag: 12 bytes of RIFF header and 8 of chunk header
        // come before it.
        wav[20] = 2; // ADPCM
        using var cap = Log.Capture();
        Assert.Null(AudioClipLoader.Decode(wav, "adpcm", ".wav"));
        Assert.Null(AudioClipLoader.Decode(wav, "music", ".ogg-unknown"));
        Assert.Equal(2, cap.Errors.Count());
    }

    [Fact]
    public void A_backend_decoder_handles_its_extension()
    {
        // The extension is registered without its dot but looked up with one, so both spellings
        // must match.
        AudioClipLoader.RegisterDecoder("test-fmt", (b, n) => AudioClip.Create(n, new float[] { b[0] / 10f }, 1, 8000));
        var clip = AudioClipLoader.Decode(new byte[] { 5 }, "x", ".test-fmt");
        Assert.Equal(0.5f, clip!.data[0]);
        Assert.True(AudioClipLoader.CanLoad("song.test-fmt"));
    }
}
