using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Bounce.Engine.Data;

/// <summary>
/// Where the JSON readers and writers get their member lists: first from the compiled contexts the
/// assemblies register for their own records (no reflection, nothing emitted at run time, so a cold
/// start reads its files far sooner), then by reflection for any other type. The answer is the same
/// either way; only the cost differs.
/// </summary>
public static class JsonMetadata
{
    private static readonly DefaultJsonTypeInfoResolver Reflection = new();
    private static volatile IJsonTypeInfoResolver[] _compiled = Array.Empty<IJsonTypeInfoResolver>();

    /// <summary>The resolver every options instance of the engine uses.</summary>
    public static IJsonTypeInfoResolver Resolver { get; } = new Chain();

    /// <summary>
    /// Adds an assembly's compiled context. Call it from that assembly's module initializer, so it is in
    /// place before the assembly reads its first file; a type read before that is read by reflection.
    /// </summary>
    public static void Register(IJsonTypeInfoResolver compiled)
    {
        lock (Reflection)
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
            return Reflection.GetTypeInfo(type, options);
        }
    }
}
