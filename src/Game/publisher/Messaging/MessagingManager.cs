using Quillmoth.Core;
using Quillmoth.Messaging.EventSystem;
using Tinker;

namespace Quillmoth.Messaging;

/// <summary>
/// The message bus: named channels, made on first use and kept as long as the bus. Every operation by name
/// succeeds; an unknown name is created with a warning.
/// </summary>
public class MessagingManager : Singleton<MessagingManager>
{
    protected readonly Dictionary<string, Channel> m_Channels = new(StringComparer.Ordinal);

    /// <summary>The id of a string event id: the engine's stable name hash.</summary>
    public static int Hash(string text) => NameHash.Of(text);

    public Channel CreateChannel(string channelName)
    {
        if (!m_Channels.TryGetValue(channelName, out var channel)) m_Channels[channelName] = channel = new Channel(channelName);
        return channel;
    }

    public Channel GetChannel(string channelName)
    {
        if (m_Channels.TryGetValue(channelName, out var channel)) return channel;
        Log.Warning("Channel " + channelName + " not found. Maybe its missing registering.");
        return CreateChannel(channelName);
    }

    public IReadOnlyDictionary<string, Channel> GetChannels() => m_Channels;

    /// <summary>Channels live as long as the bus; listeners may still hold them.</summary>
    public void RemoveChannel(string channelName)
    {
    }

    public void RegisterEvent(string channel, int eventId, Action<SimpleEvent?> evtAction) => GetChannel(channel).RegisterEvent(eventId, evtAction);
    public void RegisterEvent(string channel, string eventId, Action<SimpleEvent?> evtAction) => GetChannel(channel).RegisterEvent(eventId, evtAction);

    public void RegisterSingleEvent(string channel, int eventId, Action<SimpleEvent?> evtAction) => GetChannel(channel).RegisterSingleEvent(eventId, evtAction);
    public void RegisterSingleEvent(string channel, string eventId, Action<SimpleEvent?> evtAction) => GetChannel(channel).RegisterSingleEvent(eventId, evtAction);

    public void UnregisterEvent(string channel, int eventId, Action<SimpleEvent?> evtAction) => GetChannel(channel).UnregisterEvent(eventId, evtAction);
    public void UnregisterEvent(string channel, string eventId, Action<SimpleEvent?> evtAction) => GetChannel(channel).UnregisterEvent(eventId, evtAction);

    public void DispatchEvent(string channel, int eventId, SimpleEvent? evt) => GetChannel(channel).DispatchEvent(eventId, evt);
    public void DispatchEvent(string channel, string eventId, SimpleEvent? evt) => GetChannel(channel).DispatchEvent(eventId, evt);

    public void QueueMessage(string channelName, SimpleBroadcast msg) => GetChannel(channelName).QueueMessage(msg);

    /// <summary>The oldest message; an empty queue throws, so check <see cref="HasQueueItems"/> first.</summary>
    public SimpleBroadcast DequeueMessage(string channelName) => GetChannel(channelName).Dequeue();

    public bool HasQueueItems(string channelName) => GetChannel(channelName).HasQueuedItens();

    public void ClearChannel(string channel) => GetChannel(channel).ClearChannel();
}
