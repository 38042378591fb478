namespace Korframe.Net;

/// <summary>
/// The bot connections of an authority: keeps <see cref="FakeClientCount"/> of them and lets each bot's input source
/// place its input for the next tick every frame. Main thread only.
/// </summary>
public sealed class FakeClientHandler
{
    private readonly IKFLogger? _logger;
    private readonly ISnapshotFactory _gamestateFactory;
    private readonly IMessageSerializer _messageSerializer;
    private readonly List<FakeClientConnection> _fakeClients = new();

    /// <summary>A handler with no bots.</summary>
    public FakeClientHandler(IKFLogger? logger, ISnapshotFactory gamestateFactory, IMessageSerializer messageSerializer)
    {
        ArgumentNullException.ThrowIfNull(gamestateFactory);
        ArgumentNullException.ThrowIfNull(messageSerializer);
        _logger = logger;
        _gamestateFactory = gamestateFactory;
        _messageSerializer = messageSerializer;
    }

    /// <summary>The number of bot connections wanted.</summary>
    public int FakeClientCount { get; set; }

    /// <summary>Maker of each bot's input source.</summary>
    public ISimulatedInputSourceFactory? InputQueueFactory { get; set; }

    /// <summary>Bot connections created in this frame, for the match loop to take.</summary>
    public Queue<ClientConnection> AddedClients { get; } = new();

    /// <summary>The live bot connections.</summary>
    public IReadOnlyList<FakeClientConnection> FakeClients => _fakeClients;

    /// <summary>
    /// Adds or kicks ("bot kick") bots to reach <see cref="FakeClientCount"/>, then lets every bot place its input for
    /// <paramref name="nextTick"/>. Allocates only for new bots.
    /// </summary>
    public void UpdateFakeClients(int nextTick)
    {
        while (_fakeClients.Count < FakeClientCount)
        {
            IPlayerInputQueue queue = _gamestateFactory.MakeInputQueue();
            ISimulatedInputSource? source = InputQueueFactory?.CreateInputSource();
            var bot = new FakeClientConnection(string.Empty, source, _messageSerializer, queue, _logger);
            _fakeClients.Add(bot);
            AddedClients.Enqueue(bot);
        }

        if (_fakeClients.Count > FakeClientCount)
        {
            int keep = Math.Max(0, FakeClientCount);
            for (int i = keep; i < _fakeClients.Count; i++)
            {
                _fakeClients[i].Kick("bot kick");
            }

            _fakeClients.RemoveRange(keep, _fakeClients.Count - keep);
        }

        for (int i = 0; i < _fakeClients.Count; i++)
        {
            FakeClientConnection bot = _fakeClients[i];
            if (bot.InputSource is not null && bot.InputQueue is not null)
            {
                bot.InputSource.GenFrameInput(nextTick, bot.ClientController, bot.InputQueue);
            }
        }
    }
}
