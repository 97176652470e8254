/*
 * Pairs a dispatcher, which calls listeners before DispatchEvent returns, with a queue that holds
 * messages until a caller dequeues them; queueing calls no listener. String ids are hashed and
 * passed to the int overloads, so both forms reach the same listeners. MessagingManager creates
 * channels by name and forwards its calls here.
 */
using Quillmoth.Messaging.EventSystem;
using Quillmoth.Messaging.QueuedMessage;

namespace Quillmoth.Messaging;

/// <summary>A named channel of the message bus: its own event listeners and its own message queue.</summary>
public class Channel
{
    public const string UnnamedChannel = "unnamed";

    protected readonly string m_Name;
    protected readonly EventDispatcher m_EventDispatcher = new();
    protected readonly MessageQueue m_MessageQueue = new();

    public Channel() : this(UnnamedChannel)
    {
    }

    public Channel(string name) => m_Name = name;

    public string Name => m_Name;

    /// <summary>
    /// A live view, not a snapshot: editing a list in it changes the registrations.
    /// </summary>
    public IReadOnlyDictionary<int, List<Action<SimpleEvent?>>> EventList => m_EventDispatcher.EventList;

    public void RegisterEvent(int eventId, Action<SimpleEvent?> evtAction) => m_EventDispatcher.RegisterEvent(eventId, evtAction);
    public void RegisterEvent(string eventId, Action<SimpleEvent?> evtAction) => RegisterEvent(MessagingManager.Hash(eventId), evtAction);

    /// <summary>
    /// Replaces the id's listeners with this one, which stays registered after a dispatch.
    /// </summary>
    public void RegisterSingleEvent(int eventId, Action<SimpleEvent?> evtAction) => m_EventDispatcher.RegisterSingleEvent(eventId, evtAction);
    public void RegisterSingleEvent(string eventId, Action<SimpleEvent?> evtAction) => RegisterSingleEvent(MessagingManager.Hash(eventId), evtAction);

    /// <summary>
    /// Removes one matching registration, so a listener added twice needs two calls.
    /// </summary>
    public void UnregisterEvent(int eventId, Action<SimpleEvent?> evtAction) => m_EventDispatcher.UnregisterEvent(eventId, evtAction);
    public void UnregisterEvent(string eventId, Action<SimpleEvent?> evtAction) => UnregisterEvent(MessagingManager.Hash(eventId), evtAction);

    /// <summary>
    /// Does nothing without listeners; otherwise stamps the id into evt, and a listener's exception
    /// skips the remaining ones.
    /// </summary>
    public void DispatchEvent(int eventId, SimpleEvent? evt) => m_EventDispatcher.DispatchEvent(eventId, evt);
    public void DispatchEvent(string eventId, SimpleEvent? evt) => DispatchEvent(MessagingManager.Hash(eventId), evt);

    public void QueueMessage(SimpleBroadcast msg) => m_MessageQueue.QueueMessage(msg);

    public SimpleBroadcast Dequeue() => m_MessageQueue.Dequeue();

    public bool HasQueuedItens() => m_MessageQueue.HasQueuedItems;

    /// <summary>Drops every listener and every queued message.</summary>
    public void ClearChannel()
    {
        // A dispatch already running still finishes its copied listeners.
        m_EventDispatcher.Clear();
        m_MessageQueue.Clear();
    }
}
