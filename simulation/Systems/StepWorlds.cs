namespace Tolvane.Simulation;

/// <summary>Which worlds run a step of the tick.</summary>
public enum StepWorlds
{
    /// <summary>Every world: the authority and every predicting client.</summary>
    All = 0,

    /// <summary>Only the authority; on a client the step is skipped.</summary>
    Authority = 1,
}
