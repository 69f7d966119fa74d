using Lanes.Client.Platform;

namespace Lanes.Testing;

/// <summary>A clipboard in memory.</summary>
public sealed class FakeClipboard : IClipboard
{
    /// <summary>The clipboard's text.</summary>
    public string Contents { get; set; } = "";

    /// <summary>How many times something was written.</summary>
    public int Writes { get; private set; }

    public string GetText() => Contents;

    public void SetText(string text)
    {
        Contents = text;
        Writes++;
    }
}
