using Raylib_cs;

namespace Lanes.Desktop.Platform;

/// <summary>The system clipboard through the window.</summary>
public sealed class RaylibClipboard : IClipboard
{
    /// <inheritdoc/>
    public string GetText() => Raylib.GetClipboardText_() ?? "";

    /// <inheritdoc/>
    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
}
