using System.Numerics;
using Korframe.Ecs;
using Tolvane.Engine;
using Tolvane.Simulation;

namespace Tolvane.Hosting.Tests.Host;

/// <summary>
/// A second match in one process stands at a world offset; its game must be the same game as at the origin. The same
/// seeded match with bots is played at offset 0 and at offset 300, each in its own runtime on this thread. Positions
/// 300 units out round differently in the last bits, so the two matches drift apart after a while; the circle, which
/// follows the map's points alone, must not.
/// </summary>
public sealed class MatchOffsetTests
{
    private const string Uri = "korframe:l?listen=-1&name=A&botcount=9";
    private const int Seed = 1301;
    private const int Seconds = 150;

    [Fact]
    public void TheSameSeededMatch_AtOffset300_HasTheCircleWhereTheMapIs_AndTheSameKillCauses()
    {
        MatchTrace origin = Play(Vector3.Zero);
        MatchTrace moved = Play(new Vector3(300f, 0f, 0f));

        Assert.Equal(Seconds, origin.Circle.Count);
        Assert.Equal(origin.Circle.Count, moved.Circle.Count);
        for (int i = 0; i < origin.Circle.Count; i++)
        {
            (int phase, Vector3 centre, Vector3 finish) = origin.Circle[i];
            (int movedPhase, Vector3 movedCentre, Vector3 movedFinish) = moved.Circle[i];
            Assert.Equal(phase, movedPhase);
            Assert.True(Vector3.Distance(centre, movedCentre) < 0.05f, $"second {i + 1}: centre {centre} at the origin, {movedCentre} relative to the moved map");
            Assert.True(Vector3.Distance(finish, movedFinish) < 0.05f, $"second {i + 1}: phase end {finish} at the origin, {movedFinish} relative to the moved map");
        }

        Assert.Contains(origin.Circle, c => c.Phase >= 2);
        Assert.NotEmpty(origin.Causes);
        Assert.Equal(origin.Causes, moved.Causes);
        Assert.Equal(origin.Errors, moved.Errors);
    }

    /// <summary>The circle relative to the map once a second, the causes of the heroes' deaths and the errors logged.</summary>
    private static MatchTrace Play(Vector3 offset)
    {
        var trace = new MatchTrace();
        int thread = Environment.CurrentManagedThreadId;
        void OnLog(LogType type, string text)
        {
            if (Environment.CurrentManagedThreadId != thread)
            {
                return;
            }

            if (type is LogType.Error or LogType.Exception)
            {
                trace.Errors.Add(text);
            }
            else if (text.StartsWith("[Analytics] bot_battle_finish", StringComparison.Ordinal))
            {
                // "... match <id>: place P, kills K, End, <reason>".
                trace.Causes.Add(text[(text.LastIndexOf(", ", StringComparison.Ordinal) + 2)..]);
            }
        }

        GameRandom.Seed(Seed);
        Log.MessageLogged += OnLog;
        try
        {
            using var fixture = new HostFixture();
            GameHostWrapper match = fixture.Launch(Uri, null, offset)!;
            Assert.NotNull(match);
            WorldState world = match.WorldState!;
            ITable<DeathCircleComponent> circles = world.GetTable<DeathCircleComponent>();
            ITable<DeathCircleStaticComponent> statics = world.GetTable<DeathCircleStaticComponent>();
            for (int second = 1; second <= Seconds; second++)
            {
                fixture.Step(30);
                if (circles.Count > 0)
                {
                    DeathCircleComponent circle = circles.ComponentAt(0);
                    Vector3 finish = statics.FindComponent(circles.EntityAt(0), out _).FinishCenter;
                    trace.Circle.Add((circle.Index, circle.CurrentCenter - offset, finish - offset));
                }
            }
        }
        finally
        {
            Log.MessageLogged -= OnLog;
        }

        return trace;
    }

    private sealed class MatchTrace
    {
        public List<(int Phase, Vector3 Centre, Vector3 Finish)> Circle { get; } = new();

        public SortedSet<string> Causes { get; } = new(StringComparer.Ordinal);

        public SortedSet<string> Errors { get; } = new(StringComparer.Ordinal);
    }
}
