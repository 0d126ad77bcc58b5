using System.Buffers.Binary;
using Bounce.Game.Replays;

namespace Bounce.Server.Scores;

/// <summary>
/// A process that checks replays for the server: it reads a replay (a 4-byte little-endian length,
/// then the file) from its input and writes what playing it gave (1 byte "it ended", the score as
/// 4 bytes, the distance as a 4-byte float) to its output, until its input ends. The engine keeps one
/// game runtime per process, so the server runs one of these per core to use every core.
/// </summary>
public static class CheckWorker
{
    public const string Flag = "--check-worker";

    public static int Run(string assetsRoot)
    {
        Bounce.Engine.Log.ToConsole = false; // the output is the answers
        using var input = Console.OpenStandardInput();
        using var output = Console.OpenStandardOutput();
        var head = new byte[4];
        var answer = new byte[9];
        while (ReadExactly(input, head))
        {
            int length = BinaryPrimitives.ReadInt32LittleEndian(head);
            if (length < 0 || length > ReplayFormat.MaxBytes) return 2;
            var body = new byte[length];
            if (!ReadExactly(input, body)) return 2;
            var replay = ReplayFormat.Decode(body, out _, out _);
            var outcome = replay != null ? ReplayVerifier.Verify(replay, assetsRoot) : new ReplayOutcome(0, 0f, -1, 0f);
            answer[0] = outcome.score >= 0 ? (byte)1 : (byte)0;
            BinaryPrimitives.WriteInt32LittleEndian(answer.AsSpan(1), outcome.score);
            BinaryPrimitives.WriteSingleLittleEndian(answer.AsSpan(5), outcome.distance);
            output.Write(answer);
            output.Flush();
        }
        return 0;
    }

    internal static bool ReadExactly(Stream s, byte[] buffer)
    {
        int at = 0;
        while (at < buffer.Length)
        {
            int n = s.Read(buffer, at, buffer.Length - at);
            if (n == 0) return false;
            at += n;
        }
        return true;
    }
}
