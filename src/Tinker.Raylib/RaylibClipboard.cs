namespace Tinker.Raylib;

/// <summary>The desktop clipboard through the window's connection to the display.</summary>
public sealed class RaylibClipboard : IClipboardBackend
{
    public string GetText() => RL.GetClipboardText_() ?? "";

    public void SetText(string text) => RL.SetClipboardText(text);
}
