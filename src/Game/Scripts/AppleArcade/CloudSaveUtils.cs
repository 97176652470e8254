using Ospreyvale;
using Tinker;

/// <summary>
/// Keeps the player's preference document in step with a cloud backend. No backend is set up on
/// this platform, so <see cref="SaveToCloud"/> does nothing.
/// </summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2070)]
public static class CloudSaveUtils
{
    public const string DEBUG_SAVE_ID_LOCAL_SAVE = "Local save";

    /// <summary>A preference document that can travel to the cloud and back.</summary>
    public interface CloudSaveData
    {
        CloudSaveData DeserialiseNew(byte[] data, string id);

        /// <summary>Replaces this document's content with the one in the bytes.</summary>
        void DeserialiseFrom(byte[] data, string id);

        byte[] Serialise();
        Dictionary<string, object> ToDictionary();
        string DebugSaveID();
        DateTime GetTimestamp();
        bool HasParent(string hash);
        void AddParents(IEnumerable<string> hashes);
        void DisallowSave();
        void BeginReload(byte[] data);
        void EndReload();
    }

    /// <summary>
    /// The cloud backend's upload request, given the document's serialised bytes; null while no
    /// backend has been set up.
    /// </summary>
    public static Action<byte[]>? RequestCloudSave { get; set; }

    /// <summary>Called at the end of every preferences save.</summary>
    public static void SaveToCloud()
    {
        var document = OVPlayerPrefs.GetCloudSaveData();
        if (document == null) return;
        if (RequestCloudSave == null)
        {
            Log.Warning("CloudSaveUtils: SaveToCloud called before init");
            return;
        }
        RequestCloudSave(document.Serialise());
    }

    internal static void Reset() => RequestCloudSave = null;
}
