using BenchmarkDotNet.Running;

namespace Tolvane.Bench;

internal static class Program
{
    /// <summary>
    /// "soak" runs the dedicated server's load and soak run (see <see cref="Server.ServerSoak"/>), "soak-clients" its
    /// clients in a process of their own; anything else goes to BenchmarkDotNet.
    /// </summary>
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "soak")
        {
            return Server.ServerSoak.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == Server.ServerSoak.ClientsCommand)
        {
            return Server.ServerSoak.RunClients(args[1..]);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
