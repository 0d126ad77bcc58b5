/*
 * Hooks Raylib's trace output up to a native callback, which formats the message and hands it to
 * the engine log as an error or a warning by its level.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Bounce.Engine.Raylib;

/// <summary>Routes Raylib's own messages into the engine log (warnings and errors only).</summary>
internal static unsafe class RaylibLog
{
    private static bool _installed;

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>
    /// Raylib calls this from native code through a function pointer, so it must stay static and no
    /// exception may escape it.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        if (level >= (int)TraceLogLevel.Error) Log.Error("raylib: " + message);
        else if (level >= (int)TraceLogLevel.Warning) Log.Warning("raylib: " + message);
    }
}
