/*
 * Converts a sky material to and from JSON through an intermediate MaterialLook. Reading builds a
 * new Material from the look's shader, colours and floats; writing takes the shader name and the
 * two gradient colours back out.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Bounce.Engine;
using Bounce.Engine.Data;
using Bounce.Engine.Rendering;
using Bounce.Game.World;

namespace Bounce.Game.Presentation;

/// <summary>
/// Reads a preset's sky material from its designer form: an optional shader name and the
/// "_ColorHigh" (top) and "_ColorLow" (bottom) colours. Null or absent means no sky material.
/// </summary>
public sealed class SkyMaterialJson : JsonConverter<Material?>
{
    public const string DefaultShader = "Bounce/Sky";

    /// <summary>
    /// Makes the serializer pass null to this converter, so Read and Write each handle it
    /// themselves.
    /// </summary>
    public override bool HandleNull => true;

    public override Material? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        // Consumes the whole object, leaving the reader on its closing token as a converter must.
        var look = JsonSerializer.Deserialize(ref reader, Json.Info<MaterialLook>(options));
        if (look == null) return null;
        // An empty shader name counts as a missing one and gives DefaultShader.
        var m = new Material(Shader.Find(string.IsNullOrEmpty(look.shader) ? DefaultShader : look.shader)) { name = "Sky" };
        foreach (var (p, c) in look.colors) m.SetColor(p, c);
        foreach (var (p, v) in look.floats) m.SetFloat(p, v);
        return m;
    }

    public override void Write(Utf8JsonWriter writer, Material? value, JsonSerializerOptions options)
    {
        if (value == null) { writer.WriteNullValue(); return; }
        var look = new MaterialLook { shader = value.shader.name };
        look.colors[RenderSettingsNames.ColorHigh] = value.GetColor(RenderSettings.ColorHighId);
        look.colors[RenderSettingsNames.ColorLow] = value.GetColor(RenderSettings.ColorLowId);
        JsonSerializer.Serialize(writer, look, Json.Info<MaterialLook>(options));
    }

    /// <summary>
    /// Keys of the written colours; they must match the property names that designer files use.
    /// </summary>
    private static class RenderSettingsNames
    {
        public const string ColorHigh = "_ColorHigh";
        public const string ColorLow = "_ColorLow";
    }
}
