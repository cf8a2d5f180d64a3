using System.Globalization;
using Newtonsoft.Json;

namespace Cleargrid.Engine.Serialization;

/// <summary>
/// The one JSON reader and writer: Newtonsoft.Json with its default settings (compact text, public fields before
/// properties, single-quoted names accepted). A fresh serializer per call keeps the process-wide default
/// settings hook out of play.
/// </summary>
public static class Json
{
    public static string Write(object? value)
    {
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text))
        {
            JsonSerializer.Create().Serialize(writer, value);
        }

        return text.ToString();
    }

    /// <summary>The value in <paramref name="text"/>; throws <see cref="JsonException"/> when the text is not that.</summary>
    public static T? Read<T>(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var serializer = JsonSerializer.Create();
        serializer.CheckAdditionalContent = true;

        // A string that looks like a date stays a string when read into an untyped target (object, JToken).
        serializer.DateParseHandling = DateParseHandling.None;
        using var reader = new JsonTextReader(new StringReader(text));
        do
        {
            if (!reader.Read())
            {
                throw new JsonSerializationException("the text holds no JSON value");
            }
        }
        while (reader.TokenType == JsonToken.Comment);

        return serializer.Deserialize<T>(reader);
    }

    /// <summary>Like <see cref="Read{T}"/>, but bad text gives false and a message instead of an exception.</summary>
    public static bool TryRead<T>(string text, out T? value, out string error)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            value = Read<T>(text);
            error = string.Empty;
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or OverflowException or InvalidCastException or ArgumentException
            || e.GetType() == typeof(Exception))
        {
            // The converters below the serializer let a few plain conversion errors through unwrapped, and a
            // ragged list read into a rectangular array raises the bare base exception.
            value = default;
            error = e.Message;
            return false;
        }
    }
}
