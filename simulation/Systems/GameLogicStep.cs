using Korframe.Ecs;

namespace Tolvane.Simulation;

/// <summary>One step of a match tick: its name, its system and which worlds run it.</summary>
public sealed class GameLogicStep
{
    internal GameLogicStep(string name, IBaseSystem<WorldState> system, StepWorlds runsOn)
    {
        Name = name;
        System = system;
        RunsOn = runsOn;
    }

    /// <summary>The system's class name.</summary>
    public string Name { get; }

    /// <summary>The system run for the step.</summary>
    public IBaseSystem<WorldState> System { get; }

    /// <summary>Which worlds run the step.</summary>
    public StepWorlds RunsOn { get; }
}
