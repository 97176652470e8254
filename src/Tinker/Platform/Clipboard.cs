using System.Runtime.InteropServices;

namespace Tinker;

/// <summary>Where the clipboard's text lives: the desktop's clipboard through the window, or memory.</summary>
public interface IClipboardBackend
{
    string GetText();
    void SetText(string text);
}

/// <summary>
/// The system clipboard. Without a window (headless runs and tests) it is kept in memory, so copying still works
/// and can be read back.
/// </summary>
[ResetsStaticState(nameof(Reset))]
public static class Clipboard
{
    sealed class Memory : IClipboardBackend
    {
        string text = "";
        public string GetText() => text;
        public void SetText(string value) => text = value;
    }

    public static IClipboardBackend Backend { get; set; } = new Memory();

    public static string Text
    {
        get
        {
            try
            {
                return Backend.GetText() ?? "";
            }
            catch (Exception e) when (e is InvalidOperationException or ExternalException)
            {
                Log.Warning("Clipboard: could not read it: " + e.Message);
                return "";
            }
        }
        set
        {
            // A text with a nul character would be cut short by the desktop, so it goes without them.
            var clean = (value ?? "").Replace("\0", "", StringComparison.Ordinal);
            try
            {
                Backend.SetText(clean);
            }
            catch (Exception e) when (e is InvalidOperationException or ExternalException)
            {
                Log.Warning("Clipboard: could not write it: " + e.Message);
            }
        }
    }

    internal static void Reset() => Backend = new Memory();
}
