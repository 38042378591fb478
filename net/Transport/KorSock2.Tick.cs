using Tolvane.Engine;

namespace Korframe.Net.Transport;

public sealed partial class KorSock2
{
    /// <summary>
    /// Once per update: removes connections that are over or silent past their limit (reporting "TIMEOUT" for the
    /// silent ones), ends those whose peer left more reliable datagrams unacknowledged than the settings allow
    /// (<see cref="ReliableQueueFullReason"/>), and lets every other one resend, expire fragments and flush
    /// acknowledgements. A socket error of a resend ends the tick at once; the connections not yet removed are
    /// collected again next time.
    /// </summary>
    public void Tick()
    {
        int now = _clock.Milliseconds;
        _toDelete.Clear();
        _overflowing.Clear();
        foreach (KeyValuePair<uint, SequenceState2> entry in _seqStates)
        {
            SequenceState2 state = entry.Value;
            int limit = _timewait ? TimewaitTimeout : state.ConnectionPhase ? InitialTimeout : ConnectionTimeout;
            if (state.DisconnectRequested || TimeDelta(state.LastActive, (uint)now) > limit)
            {
                _toDelete.Add(entry);
            }
            else if (state.NotAckedCount > _maxUnacknowledged)
            {
                _overflowing.Add(entry);
            }
            else
            {
                state.Tick(this, now, AckTimeout, FragmentTimeout);
            }
        }

        for (int i = 0; i < _overflowing.Count; i++)
        {
            KeyValuePair<uint, SequenceState2> entry = _overflowing[i];
            if ((_loggedDrops & (1 << DropOverflow)) == 0)
            {
                _loggedDrops |= 1 << DropOverflow;
                Log.Warning($"Ended the connection of {entry.Value.Source}: {entry.Value.NotAckedCount} reliable datagrams waited for an acknowledgement, more than the {_maxUnacknowledged} allowed (further ones are not logged)");
            }

            if (ReferenceEquals(entry.Value, _localSeqenceState))
            {
                // Ended by this side: the owner does not reconnect to a peer that acknowledges nothing.
                IsDropped = true;
            }

            DropClientInternal(entry.Key, entry.Value, ReliableQueueFullReason);
        }

        _overflowing.Clear();

        for (int i = 0; i < _toDelete.Count; i++)
        {
            KeyValuePair<uint, SequenceState2> entry = _toDelete[i];
            SequenceState2 state = entry.Value;
            if (!_seqStates.Remove(entry.Key))
            {
                continue;
            }

            if (ReferenceEquals(_localSeqenceState, state))
            {
                _localSeqenceState = null;
            }

            if (!state.DisconnectRequested)
            {
                _callbacks?.OnDisconnect(state.Source, entry.Key, "TIMEOUT");
            }

            _seqStatesPool.Put(state);
        }

        _toDelete.Clear();
        if (_timewait && _seqStates.Count == 0)
        {
            _timewait = false;
        }
    }
}
