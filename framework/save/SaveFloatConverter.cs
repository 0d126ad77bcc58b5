using System.Text.Json;
using System.Text.Json.Serialization;
using Bounce.Engine;

namespace Tarnix.GameSave;

/// <summary>
/// The save's 32-bit floats. A number beyond the float range (it would read as infinity) is damage,
/// since no write produces one; a value that became infinite or NaN in memory is written clamped
/// to the nearest finite value (NaN as 0), so the save can always be written.
/// </summary>
internal sealed class SaveFloatConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"Expected a number, found {reader.TokenType}.");
        if (!reader.TryGetSingle(out float value) || !float.IsFinite(value))
            throw new JsonException("A number beyond the range of a 32-bit float.");
        return value;
    }

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
    {
        if (!float.IsFinite(value))
        {
            float clamped = float.IsNaN(value) ? 0f : value > 0 ? float.MaxValue : float.MinValue;
            Log.Warning($"A save value of {value} is written as {clamped}.");
            value = clamped;
        }
        writer.WriteNumberValue(value);
    }
}
