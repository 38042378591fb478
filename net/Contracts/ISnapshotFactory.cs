namespace Korframe.Net;

/// <summary>
/// Makes the snapshots of the histories and the received-input queues of connections. The loop calls the array
/// operations over whole histories (first 0, count = the history size) and <see cref="MakeInputQueue"/> once per accepted
/// connection.
/// </summary>
public interface ISnapshotFactory
{
    /// <summary>Fills slots <paramref name="first"/> … <paramref name="first"/> + <paramref name="count"/> − 1 with new snapshots. Allocates.</summary>
    void MakeStateArray(SnapshotBase?[] arr, int count, int first);

    /// <summary>Gives slots <paramref name="first"/> … <paramref name="first"/> + <paramref name="count"/> − 1 back (the game's factory clears them).</summary>
    void ReleaseStateArray(SnapshotBase?[] arr, int count, int first);

    /// <summary>Makes the received-input queue of one remote or bot connection. Allocates.</summary>
    IPlayerInputQueue MakeInputQueue();
}
