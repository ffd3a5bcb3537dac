using System.Globalization;
namespace Quillmere.Game.Events;

/// <summary>
/// The process-wide publish/subscribe bus. Listeners of one code share one listener type;
/// misuse raises an exception with a fixed message and leaves the table unchanged.
/// </summary>
public static class EventCenter
{
    private static readonly Dictionary<EventType, Delegate?> m_EventTable = new();

    /// <summary>Appends a listener to the code's list.</summary>
    public static void AddListener(EventType eventType, CallBack callBack) => Add(eventType, callBack);

    /// <summary>Appends a listener to the code's list.</summary>
    public static void AddListener<T>(EventType eventType, CallBack<T> callBack) => Add(eventType, callBack);

    /// <summary>Appends a listener to the code's list.</summary>
    public static void AddListener<T, X>(EventType eventType, CallBack<T, X> callBack) => Add(eventType, callBack);

    /// <summary>Appends a listener to the code's list.</summary>
    public static void AddListener<T, X, Y>(EventType eventType, CallBack<T, X, Y> callBack) => Add(eventType, callBack);

    /// <summary>Appends a listener to the code's list.</summary>
    public static void AddListener<T, X, Y, Z>(EventType eventType, CallBack<T, X, Y, Z> callBack) => Add(eventType, callBack);

    /// <summary>Appends a listener to the code's list.</summary>
    public static void AddListener<T, X, Y, Z, W>(EventType eventType, CallBack<T, X, Y, Z, W> callBack) => Add(eventType, callBack);

    /// <summary>Removes the last occurrence of a listener; the code leaves the table with its last listener.</summary>
    public static void RemoveListener(EventType eventType, CallBack callBack) => Remove(eventType, callBack);

    /// <summary>Removes the last occurrence of a listener; the code leaves the table with its last listener.</summary>
    public static void RemoveListener<T>(EventType eventType, CallBack<T> callBack) => Remove(eventType, callBack);

    /// <summary>Removes the last occurrence of a listener; the code leaves the table with its last listener.</summary>
    public static void RemoveListener<T, X>(EventType eventType, CallBack<T, X> callBack) => Remove(eventType, callBack);

    /// <summary>Removes the last occurrence of a listener; the code leaves the table with its last listener.</summary>
    public static void RemoveListener<T, X, Y>(EventType eventType, CallBack<T, X, Y> callBack) => Remove(eventType, callBack);

    /// <summary>Removes the last occurrence of a listener; the code leaves the table with its last listener.</summary>
    public static void RemoveListener<T, X, Y, Z>(EventType eventType, CallBack<T, X, Y, Z> callBack) => Remove(eventType, callBack);

    /// <summary>Removes the last occurrence of a listener; the code leaves the table with its last listener.</summary>
    public static void RemoveListener<T, X, Y, Z, W>(EventType eventType, CallBack<T, X, Y, Z, W> callBack) => Remove(eventType, callBack);

    /// <summary>Calls every listener of the code in order of addition; an unknown code does nothing.</summary>
    public static void Broadcast(EventType eventType)
    {
        if (Stored<CallBack>(eventType) is { } callBack) callBack();
    }

    /// <summary>Calls every listener of the code in order of addition; an unknown code does nothing.</summary>
    public static void Broadcast<T>(EventType eventType, T arg)
    {
        if (Stored<CallBack<T>>(eventType) is { } callBack) callBack(arg);
    }

    /// <summary>Calls every listener of the code in order of addition; an unknown code does nothing.</summary>
    public static void Broadcast<T, X>(EventType eventType, T arg1, X arg2)
    {
        if (Stored<CallBack<T, X>>(eventType) is { } callBack) callBack(arg1, arg2);
    }

    /// <summary>Calls every listener of the code in order of addition; an unknown code does nothing.</summary>
    public static void Broadcast<T, X, Y>(EventType eventType, T arg1, X arg2, Y arg3)
    {
        if (Stored<CallBack<T, X, Y>>(eventType) is { } callBack) callBack(arg1, arg2, arg3);
    }

    /// <summary>Calls every listener of the code in order of addition; an unknown code does nothing.</summary>
    public static void Broadcast<T, X, Y, Z>(EventType eventType, T arg1, X arg2, Y arg3, Z arg4)
    {
        if (Stored<CallBack<T, X, Y, Z>>(eventType) is { } callBack) callBack(arg1, arg2, arg3, arg4);
    }

    /// <summary>Calls every listener of the code in order of addition; an unknown code does nothing.</summary>
    public static void Broadcast<T, X, Y, Z, W>(EventType eventType, T arg1, X arg2, Y arg3, Z arg4, W arg5)
    {
        if (Stored<CallBack<T, X, Y, Z, W>>(eventType) is { } callBack) callBack(arg1, arg2, arg3, arg4, arg5);
    }

    /// <summary>Empties the table; only for tests, which need each case to start from a fresh bus.</summary>
    internal static void ClearForTests() => m_EventTable.Clear();

    private static void Add(EventType eventType, Delegate callBack)
    {
        // A null listener would leave the code in the table with an empty list, breaking every later broadcast.
        ArgumentNullException.ThrowIfNull(callBack);
        OnListenerAdding(eventType, callBack);
        m_EventTable[eventType] = Delegate.Combine(m_EventTable[eventType], callBack);
    }

    private static void Remove(EventType eventType, Delegate callBack)
    {
        ArgumentNullException.ThrowIfNull(callBack);
        OnListenerRemoving(eventType, callBack);
        m_EventTable[eventType] = Delegate.Remove(m_EventTable[eventType], callBack);
        OnListenerRemoved(eventType);
    }

    private static TCallBack? Stored<TCallBack>(EventType eventType) where TCallBack : Delegate
    {
        if (!m_EventTable.TryGetValue(eventType, out var stored)) return null;
        if (stored is TCallBack callBack) return callBack;
        throw new Exception(string.Format(CultureInfo.InvariantCulture, "广播事件错误：事件{0}对应委托具有不同的类型", eventType));
    }

    private static void OnListenerAdding(EventType eventType, Delegate callBack)
    {
        m_EventTable.TryAdd(eventType, null);
        var stored = m_EventTable[eventType];
        if (stored != null && stored.GetType() != callBack.GetType())
            throw new Exception(string.Format(CultureInfo.InvariantCulture, "尝试为事件{0}添加不同类型的委托，当前事件所对应的委托是{1}，要添加的委托类型为{2}",
                eventType, CallBackTypeName.Of(stored.GetType()), CallBackTypeName.Of(callBack.GetType())));
    }

    private static void OnListenerRemoving(EventType eventType, Delegate callBack)
    {
        if (!m_EventTable.TryGetValue(eventType, out var stored))
            throw new Exception(string.Format(CultureInfo.InvariantCulture, "移除监听错误：没有事件码{0}", eventType));
        if (stored == null)
            throw new Exception(string.Format(CultureInfo.InvariantCulture, "移除监听错误：事件{0}没有对应的委托", eventType));
        if (stored.GetType() != callBack.GetType())
            throw new Exception(string.Format(CultureInfo.InvariantCulture, "移除监听错误：尝试为事件{0}移除不同类型的委托，当前委托类型为{1}，要移除的委托类型为{2}",
                eventType, CallBackTypeName.Of(stored.GetType()), CallBackTypeName.Of(callBack.GetType())));
    }

    private static void OnListenerRemoved(EventType eventType)
    {
        if (m_EventTable[eventType] == null) m_EventTable.Remove(eventType);
    }
}
