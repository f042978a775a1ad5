/*
 * Reads and writes a Vector3 for the serializer, which by default leaves out public fields such as
 * X, Y and Z. StoryJsonContext registers it as a converter, so the story encoding goes through it.
 * Read and Write must agree on the lower-case member names: a name changed in one of them alone
 * would make stored vectors read back with zeros.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Storyloom;

/// <summary>
/// A vector as <c>{"x":..,"y":..,"z":..}</c>. Reading takes the members in any order, leaves a missing
/// one at 0 and passes over unknown ones, so older and newer saves both read.
/// </summary>
internal sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException($"A vector must be an object with x, y and z, not a {reader.TokenType} token.");
        }

        var vector = Vector3.Zero;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            // The name is compared before the next Read, which moves ValueSpan on to the member's
            // value. A repeated member overwrites the earlier one.
            var member = reader.ValueSpan;
            var isX = member.SequenceEqual("x"u8);
            var isY = member.SequenceEqual("y"u8);
            var isZ = member.SequenceEqual("z"u8);
            reader.Read();
            if (isX || isY || isZ)
            {
                var value = reader.GetSingle();
                if (isX)
                {
                    vector.X = value;
                }
                else if (isY)
                {
                    vector.Y = value;
                }
                else
                {
                    vector.Z = value;
                }
            }
            else
            {
                // Skip moves from the start of a nested object or array to its end and leaves a
                // plain value where it is, so the next Read reaches the following member.
                reader.Skip();
            }
        }

        if (reader.TokenType != JsonTokenType.EndObject)
        {
            throw new JsonException("A vector object is not closed.");
        }

        return vector;
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("x"u8, value.X);
        writer.WriteNumber("y"u8, value.Y);
        writer.WriteNumber("z"u8, value.Z);
        writer.WriteEndObject();
    }
}
