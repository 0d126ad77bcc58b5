using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Bounce.Engine.Data;

namespace Bounce.Engine.Tests.Data;

/// <summary>The test records' compiled member lists: the engine reads only what a context lists.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(Settings))]
[JsonSerializable(typeof(Storage.FileWritingTests.Pair))]
internal sealed partial class TestJson : JsonSerializerContext
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "In place before the first test reads a file.")]
    internal static void RegisterReaders() => JsonMetadata.Register(Default);
}
