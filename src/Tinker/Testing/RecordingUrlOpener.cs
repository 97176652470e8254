namespace Tinker.Testing;

/// <summary>Keeps the addresses <see cref="Url.Open"/> let through instead of starting a browser.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public readonly List<Uri> Opened = new();

    public void Open(Uri address) => Opened.Add(address);
}
