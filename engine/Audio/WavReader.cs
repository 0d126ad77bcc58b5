/*
 * Walks the chunks of a WAVE file held in memory and turns its samples into floats. Read remembers
 * the format chunk's fields, skips chunks it does not know and hands the first data chunk to
 * Decode, so the format has to come before the data. Decode checks the fields, converts each
 * sample and passes the array to AudioClip. Rejected input raises InvalidDataException, which
 * AudioClipLoader logs and turns into null. Write16 goes the other way, for 16-bit PCM.
 */
using System.Buffers.Binary;

namespace Bounce.Engine.Audio;

/// <summary>Reads RIFF WAVE files: integer PCM (8, 16, 24, 32 bit) and IEEE float (32, 64 bit), plain or extensible.</summary>
public static class WavReader
{
    private const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    /// <summary>Decodes a whole file; throws <see cref="InvalidDataException"/> with a one-line reason when it is not a readable WAVE.</summary>
    public static AudioClip Read(ReadOnlySpan<byte> file, string name)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");
        int pos = 12;
        ushort format = 0, channels = 0, bits = 0;
        int rate = 0;
        bool haveFormat = false;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            int body = pos + 8;
            // Held as long because a chunk can claim up to 4294967295 bytes, which would overflow
            // an int.
            long end = body + (long)size;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || end > file.Length) throw new InvalidDataException("format chunk is truncated");
                format = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(file.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 14, 2));
                if (format == FormatExtensible)
                {
                    if (size < 40) throw new InvalidDataException("extensible format chunk is truncated");
                    // The extensible form keeps the actual format code in the first two bytes of
                    // its subformat field, 24 bytes into the chunk body.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 24, 2));
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("data chunk before the format chunk");
                // A data chunk that claims more than the file holds is read up to the end of the file.
                int len = (int)Math.Min(size, (uint)(file.Length - body));
                return Decode(file.Slice(body, len), name, format, channels, rate, bits);
            }
            // A 5-byte body takes 6 bytes in the file. Limiting to the file length keeps the cast
            // in range and ends the loop when a claimed size runs past the end.
            pos = (int)Math.Min(file.Length, end + (size & 1)); // chunks are padded to even sizes
        }
        throw new InvalidDataException(haveFormat ? "no data chunk" : "no format chunk");
    }

    private static AudioClip Decode(ReadOnlySpan<byte> d, string name, ushort format, ushort channels, int rate, ushort bits)
    {
        // Has to precede the frame division below, where zero channels would mean dividing by
        // zero.
        if (channels < 1 || channels > 8) throw new InvalidDataException($"unsupported channel count {channels}");
        if (rate < 1000 || rate > 384000) throw new InvalidDataException($"unsupported sample rate {rate}");
        int bytes = bits / 8;
        bool ok = format == FormatPcm && bits is 8 or 16 or 24 or 32 || format == FormatFloat && bits is 32 or 64;
        if (!ok) throw new InvalidDataException($"unsupported encoding (format {format}, {bits} bit)");
        // Whole frames only: 10 bytes of 16-bit stereo give 2 frames, and the last 2 bytes are
        // ignored.
        int frames = d.Length / (bytes * channels);
        var output = new float[frames * channels];
        for (int i = 0; i < output.Length; i++)
        {
            var s = d.Slice(i * bytes, bytes);
            // Integers are divided by half their range, so 8-bit 0 gives −1 and 255 about 0.992.
            // The 24-bit shifts extend the sign: bytes FF FF FF become −1, not 16777215. Float
            // samples are not limited to −1..1.
            output[i] = format == FormatFloat
                ? (bits == 32 ? BinaryPrimitives.ReadSingleLittleEndian(s) : (float)BinaryPrimitives.ReadDoubleLittleEndian(s))
                : bits switch
                {
                    8 => (s[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                };
        }
        return AudioClip.Wrap(name, output, channels, rate);
    }

    /// <summary>Encodes 16-bit PCM (tests and tools).</summary>
    public static byte[] Write16(ReadOnlySpan<float> interleaved, int channels, int rate)
    {
        int dataLen = interleaved.Length * 2;
        var b = new byte[44 + dataLen];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out the first 8 bytes of the 44-byte header, hence 36.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataLen);
        "WAVE"u8.CopyTo(b.AsSpan(8));
        "fmt "u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        // Bytes per second, 176400 for 44100 Hz stereo; the next field is bytes per frame, 4 for
        // stereo.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataLen);
        // Limiting before the cast prevents wrap-around: 1.5 becomes 32767. Read divides by 32768,
        // so 1.0 comes back as about 0.99997.
        for (int i = 0; i < interleaved.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), (short)Math.Clamp(MathF.Round(interleaved[i] * 32767f), -32768, 32767));
        return b;
    }
}
