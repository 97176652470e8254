using System.Buffers;

namespace Quillmoth.Messaging.EventSystem;

/// <summary>Listeners by event id, called in registration order.</summary>
public class EventDispatcher
{
    protected readonly Dictionary<int, List<Action<SimpleEvent?>>> m_EventList = new();

    public IReadOnlyDictionary<int, List<Action<SimpleEvent?>>> EventList => m_EventList;

    public void RegisterEvent(int eventId, Action<SimpleEvent?> evtAction)
    {
        if (!m_EventList.TryGetValue(eventId, out var listeners)) m_EventList[eventId] = listeners = new List<Action<SimpleEvent?>>();
        listeners.Add(evtAction);
        MessagingExplorerHelper.Invoke(null);
    }

    /// <summary>Leaves the id with exactly this listener.</summary>
    public void RegisterSingleEvent(int eventId, Action<SimpleEvent?> evtAction)
    {
        if (!m_EventList.TryGetValue(eventId, out var listeners)) m_EventList[eventId] = listeners = new List<Action<SimpleEvent?>>();
        listeners.Clear();
        listeners.Add(evtAction);
        MessagingExplorerHelper.Invoke(null);
    }

    public void UnregisterEvent(int eventId, Action<SimpleEvent?> evtAction)
    {
        if (m_EventList.TryGetValue(eventId, out var listeners))
        {
            listeners.Remove(evtAction);
            if (listeners.Count == 0) m_EventList.Remove(eventId);
        }
        MessagingExplorerHelper.Invoke(null);
    }

    /// <summary>
    /// Calls a copy of the id's listeners, so registrations made by a listener count from the next dispatch.
    /// The copy lives in a pooled array: dispatching allocates nothing and may nest.
    /// </summary>
    public void DispatchEvent(int eventId, SimpleEvent? evt)
    {
        if (!m_EventList.TryGetValue(eventId, out var listeners)) return;
        if (evt != null) evt.m_Type = eventId;
        int count = listeners.Count;
        var copy = ArrayPool<Action<SimpleEvent?>>.Shared.Rent(Math.Max(count, 1));
        try
        {
            listeners.CopyTo(copy);
            for (int i = 0; i < count; i++)
            {
                var listener = copy[i];
                if (listener == null) continue;
                listener(evt);
                MessagingExplorerHelper.Invoke(listener);
            }
        }
        finally
        {
            Array.Clear(copy, 0, count);
            ArrayPool<Action<SimpleEvent?>>.Shared.Return(copy);
        }
    }

    public void Clear() => m_EventList.Clear();
}
