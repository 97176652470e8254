namespace Quillmoth.Messaging.QueuedMessage;

/// <summary>Messages in the order they were queued.</summary>
public class MessageQueue
{
    protected readonly Queue<SimpleBroadcast> m_Messages = new();

    public void QueueMessage(SimpleBroadcast msg) => m_Messages.Enqueue(msg);

    /// <summary>The oldest message; callers check <see cref="HasQueuedItems"/> first, an empty queue throws.</summary>
    public SimpleBroadcast Dequeue() => m_Messages.Dequeue();

    public bool HasQueuedItems => m_Messages.Count > 0;

    public int Count => m_Messages.Count;

    public void Clear() => m_Messages.Clear();
}
