using Game.Tests.Persistence;

namespace Game.Tests;

/// <summary>The test assembly run as a program: helper processes for the tests that need one.</summary>
internal static class Program
{
    static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == CrashWriter.COMMAND)
        {
            return CrashWriter.Run(args[1]);
        }
        Console.Error.WriteLine($"usage: Game.Tests {CrashWriter.COMMAND} DATA_FOLDER");
        return 2;
    }
}
