using System.Numerics;
using Tolvane.Simulation;

namespace Tolvane.App.States;

// Stand-in until the client's match facades land; removed then.
public interface IGameFacadeContainer : IDisposable
{
    bool LeaveGame { get; }

    WorldState? WorldState { get; }

    uint LocalEntityId { get; }

    void Launch(string uri, string mapName, Vector3 positionsOffset);

    void Update(int viewId);

    void LateUpdate(int viewId);
}
