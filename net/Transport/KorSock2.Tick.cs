namespace Korframe.Net.Transport;

public sealed partial class KorSock2
{
    /// <summary>
    /// Once per update: removes connections that are over or silent past their limit (reporting "TIMEOUT" for the
    /// silent ones), and lets every other one resend, expire fragments and flush acknowledgements. A socket error of
    /// a resend ends the tick at once; the connections not yet removed are collected again next time.
    /// </summary>
    public void Tick()
    {
        int now = _clock.Milliseconds;
        _toDelete.Clear();
        foreach (KeyValuePair<uint, SequenceState2> entry in _seqStates)
        {
            SequenceState2 state = entry.Value;
            int limit = _timewait ? TimewaitTimeout : state.ConnectionPhase ? InitialTimeout : ConnectionTimeout;
            if (state.DisconnectRequested || TimeDelta(state.LastActive, (uint)now) > limit)
            {
                _toDelete.Add(entry);
            }
            else
            {
                state.Tick(this, now, AckTimeout, FragmentTimeout);
            }
        }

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
