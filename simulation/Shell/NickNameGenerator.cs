using Tolvane.Engine;

namespace Tolvane.Simulation.Shell;

/// <summary>Random two-word nicknames for new profiles and bots.</summary>
public static class NickNameGenerator
{
    /// <summary>The longest nickname handed out.</summary>
    public const int MaxNameLength = 10;

    private static readonly string[] _prefix =
    [
        "Sir", "Lord", "Duke", "Earl", "Baron", "Chief", "King", "Khan", "Raja", "Papa", "Das",
        "Van", "El", "Le", "Count", "Lady", "Giant", "Big", "Angry", "Kind", "Noisy", "Cruel",
        "Happy", "Fancy", "Lazy", "Tall", "Scary", "Tiny", "Fat", "Solid", "Odd", "Macho", "Bored",
    ];

    private static readonly string[] _suffix =
    [
        "Bob", "Tom", "Max", "Sam", "Ben", "Dan", "Joe", "Jim", "Tim", "Ted",
        "Ivan", "Olga", "Anna", "Eva", "Ada", "Zoe", "Mia", "Leo", "Kim", "Ray",
        "Ron", "Ned", "Abe", "Gus", "Hank", "Otto", "Igor", "Nina", "Lev", "Bob",
        "Peon", "Boss", "Dog", "Worm", "Oak", "Mops", "Pig", "Ant", "Bee", "Bear",
        "Crab", "Crow", "Deer", "Emu", "Fox", "Frog", "Goat", "Ibis", "Kiwi", "Lion",
        "Mole", "Pika", "Puma", "Seal", "Swan",
    ];

    internal static IReadOnlyList<string> Prefixes => _prefix;

    internal static IReadOnlyList<string> Suffixes => _suffix;

    /// <summary>
    /// A prefix word, a space and a suffix word, each drawn uniformly from the engine's generator,
    /// cut to <see cref="MaxNameLength"/> characters. Never empty. Allocates the returned string.
    /// </summary>
    public static string GetRandomName()
    {
        string prefix = _prefix[GameRandom.Range(0, _prefix.Length)];
        string suffix = _suffix[GameRandom.Range(0, _suffix.Length)];
        string name = prefix + " " + suffix;
        return name.Length > MaxNameLength ? name[..MaxNameLength] : name;
    }
}
