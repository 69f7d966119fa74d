/*
 * Checks that JsonReplies.Write returns one complete JSON text per call, using ToJsonString of the
 * same data as the expected value. A single test runs a nested, a large, a small and a failing
 * write in turn on one thread, so anything one write left behind would spoil the text of a later
 * one.
 */
using System.Text;
using Lanes.Service.Core;

namespace Lanes.Service.Tests.Core;

public class JsonRepliesTests
{
    private static string Text(JsonNode node) => JsonReplies.Write(writer => node.WriteTo(writer), Encoding.UTF8.GetString);

    [Fact]
    public void Replies_on_one_thread_each_come_out_whole_whatever_was_written_before_or_around_them()
    {
        var small = new JsonObject { ["status"] = "Success", ["messages"] = new JsonArray() };
        var large = new JsonObject { ["text"] = new string('x', 3_000_000), ["n"] = 1 };
        var inner = "";

        var outer = JsonReplies.Write(writer =>
        {
            writer.WriteStartObject();
            writer.WriteString("before", "é<");
            // Written while the outer reply is half done, as a nested call would.
            inner = Text(small);
            writer.WriteString("after", "ok");
            writer.WriteEndObject();
        }, Encoding.UTF8.GetString);

        Assert.Equal(small.ToJsonString(), inner);
        Assert.Equal(new JsonObject { ["before"] = "é<", ["after"] = "ok" }.ToJsonString(), outer);
        Assert.Equal(large.ToJsonString(), Text(large));
        Assert.Equal(small.ToJsonString(), Text(small));
        Assert.Throws<InvalidOperationException>(() => JsonReplies.Write<string>(writer =>
        {
            writer.WriteStartObject();
            throw new InvalidOperationException("a reply that fails half way");
        }, Encoding.UTF8.GetString));
        // Runs straight after a write that threw with its object still open, so a leftover brace
        // would make this text differ.
        Assert.Equal(small.ToJsonString(), Text(small));
    }
}
