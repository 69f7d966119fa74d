using System.Text;
using System.Text.Json;
using Lanes.Service.Match.Engine;

namespace Lanes.Service.Match;

/// <summary>
/// A game script's reply: its fields in order, then, when it has them, its "messages": the match's
/// records, copied into the text as they were made instead of read and written again.
/// </summary>
public sealed class ScriptReply(JsonObject fields, IReadOnlyList<MatchRecord>? messages = null)
{
    public JsonObject Fields { get; } = fields;

    public IReadOnlyList<MatchRecord>? Messages { get; } = messages;

    public string ToJsonString() => JsonReplies.Write(WriteTo, Encoding.UTF8.GetString);

    private void WriteTo(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        foreach (var (name, value) in Fields)
        {
            writer.WritePropertyName(name);
            if (value is null)
            {
                writer.WriteNullValue();
            }
            else
            {
                value.WriteTo(writer);
            }
        }
        if (Messages is not null)
        {
            writer.WriteStartArray("messages");
            foreach (var record in Messages)
            {
                // Made by the engine's own writer, or checked when loaded from the store.
                writer.WriteRawValue(record.Utf8, skipInputValidation: true);
            }
            writer.WriteEndArray();
        }
        writer.WriteEndObject();
    }
}
