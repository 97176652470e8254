/// <summary>Called with each message-bus listener (or none) so that a developer tool can watch the traffic.</summary>
public delegate void ActionCaller(Delegate? listener);

/// <summary>The message bus's hook for an explorer tool; it never changes what the bus does.</summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2130)]
public static class MessagingExplorerHelper
{
    public static ActionCaller? m_ActionCaller;

    public static void Invoke(Delegate? listener) => m_ActionCaller?.Invoke(listener);

    internal static void Reset() => m_ActionCaller = null;
}
