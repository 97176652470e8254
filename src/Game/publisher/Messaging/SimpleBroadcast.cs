namespace Quillmoth.Messaging
{
    /// <summary>An event or message: its id and whatever data goes with it.</summary>
    public class SimpleBroadcast
    {
        public int m_Type;
        public object? m_Data;

        public SimpleBroadcast()
        {
        }

        public SimpleBroadcast(int type) => m_Type = type;

        public SimpleBroadcast(int type, object? data)
        {
            m_Type = type;
            m_Data = data;
        }
    }
}

namespace Quillmoth.Messaging.EventSystem
{
    /// <summary>An event; dispatching stamps it with the id it went out under.</summary>
    public class SimpleEvent : SimpleBroadcast
    {
        public SimpleEvent()
        {
        }

        public SimpleEvent(object? data) : base(0, data)
        {
        }
    }
}

namespace Quillmoth.Messaging.QueuedMessage
{
    public class SimpleMessage : SimpleBroadcast
    {
    }
}
