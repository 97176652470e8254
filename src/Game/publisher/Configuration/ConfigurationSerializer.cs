using System.Text;
using System.Xml;
using Quillmoth.Collections;
using Quillmoth.Xml;
using Tinker;

namespace Quillmoth.Configuration.Local;

/// <summary>Reads and writes the configuration file: a Configuration root holding one Meta element per entry.</summary>
public static class ConfigurationSerializer
{
    public const string DefaultReadPath = "Data/Config/AppConfig";
    public const string DefaultWritePath = "Assets/Resources/Data/Config/AppConfig.xml";
    public const string RootElement = "Configuration";

    /// <summary>The store from a text resource; empty when the resource is missing. XML errors reach the caller.</summary>
    public static IDataStore LoadFromResources(string path)
    {
        var asset = Resources.Load<TextAsset>(path);
        if (asset == null) return new DataStore();
        using var stream = new MemoryStream(Encoding.UTF8.GetBytes(asset.Text), writable: false);
        return Deserialize(stream);
    }

    public static IDataStore Deserialize(Stream stream)
    {
        using var reader = XmlReader.Create(stream, XmlExtensions.ReaderSettings);
        return Deserialize(reader);
    }

    public static IDataStore Deserialize(XmlReader reader)
    {
        var store = new DataStore();
        if (reader.ReadState == ReadState.Initial || reader.NodeType != XmlNodeType.Element) reader.MoveToContent();
        if (reader.NodeType != XmlNodeType.Element || reader.Name != RootElement || reader.IsEmptyElement) return store;
        reader.ReadStartElement(RootElement);
        XmlExtensions.ReadMeta(reader, store);
        reader.ReadEndElement();
        return store;
    }

    /// <summary>Writes the store to a file, replacing what was there. Used by build tools, not by the game.</summary>
    public static void Serialize(IReadOnlyDataStore data, string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
        using var writer = XmlWriter.Create(file, XmlExtensions.WriterSettings);
        XmlExtensions.WriteElement(writer, RootElement, () => XmlExtensions.WriteMeta(writer, data));
    }
}
