namespace Tolvane.App.Native;

/// <summary>
/// The three push notifications the phone side sends as named messages. Each slot holds at most one subscriber,
/// called on the delivering thread; nothing in this build fills them, so the messages are accepted and have no
/// further effect.
/// </summary>
public static class FirebaseMessaging
{
    private static Action<string?>? _tokenRegistered;
    private static Action<string?>? _messageReceived;
    private static Action? _messagesDeleted;

    /// <summary>The subscriber of "OnRegistered", taking the push token.</summary>
    public static Action<string?>? TokenRegistered
    {
        get => Volatile.Read(ref _tokenRegistered);
        set => Volatile.Write(ref _tokenRegistered, value);
    }

    /// <summary>The subscriber of "OnMessage", taking the push message text.</summary>
    public static Action<string?>? MessageReceived
    {
        get => Volatile.Read(ref _messageReceived);
        set => Volatile.Write(ref _messageReceived, value);
    }

    /// <summary>The subscriber of "OnDeleteMessages".</summary>
    public static Action? MessagesDeleted
    {
        get => Volatile.Read(ref _messagesDeleted);
        set => Volatile.Write(ref _messagesDeleted, value);
    }

    /// <summary>Handler of "OnMessage".</summary>
    public static void OnMessageReceivedEvent(string? message) => MessageReceived?.Invoke(message);

    /// <summary>Handler of "OnRegistered".</summary>
    public static void OnTokenRegisteredEvent(string? token) => TokenRegistered?.Invoke(token);

    /// <summary>Handler of "OnDeleteMessages"; its data is dropped.</summary>
    public static void OnMessageDeletedEvent(string? data) => MessagesDeleted?.Invoke();
}
