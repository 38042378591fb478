namespace Tolvane.Simulation.Shell;

/// <summary>A database or settings record addressed by an unsigned id.</summary>
public interface IDbElement
{
    /// <summary>The record's id, unique within its collection.</summary>
    uint Id { get; }
}
