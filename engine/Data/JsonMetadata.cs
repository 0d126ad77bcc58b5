using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Bounce.Engine.Data;

/// <summary>
/// Where the JSON readers and writers get their member lists: the compiled contexts the assemblies
/// register for their own records. Nothing is worked out by reflection or emitted at run time, so
/// the trimmed native build reads every file as the JIT build does, and a record no context lists
/// fails the same way in both (<see cref="NotSupportedException"/> naming the type).
/// </summary>
public static class JsonMetadata
{
    private static readonly object Gate = new();
    private static volatile IJsonTypeInfoResolver[] _compiled = Array.Empty<IJsonTypeInfoResolver>();

    /// <summary>The resolver every options instance of the engine uses.</summary>
    public static IJsonTypeInfoResolver Resolver { get; } = new Chain();

    /// <summary>
    /// Adds an assembly's compiled context. Call it from that assembly's module initializer, so it is in
    /// place before the assembly reads its first file.
    /// </summary>
    public static void Register(IJsonTypeInfoResolver compiled)
    {
        lock (Gate)
        {
            if (Array.IndexOf(_compiled, compiled) >= 0) return;
            var next = new IJsonTypeInfoResolver[_compiled.Length + 1];
            _compiled.CopyTo(next, 0);
            next[^1] = compiled;
            _compiled = next;
        }
    }

    private sealed class Chain : IJsonTypeInfoResolver
    {
        public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
        {
            foreach (var compiled in _compiled)
                if (compiled.GetTypeInfo(type, options) is { } info) return info;
            return null;
        }
    }
}
