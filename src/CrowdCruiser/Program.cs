/*
 * Parses the command line, then prints the help or telemetry summary, or runs the chosen host; a
 * bad line prints its error and usage, exiting with 2.
 */
using CrowdCruiser.Launcher;

var options = LaunchOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine();
    Console.Error.WriteLine(LaunchOptions.USAGE);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(LaunchOptions.USAGE);
    return 0;
}
if (options.TelemetrySummary)
{
    return GameLauncher.PrintTelemetrySummary(options, Console.Out, Console.Error);
}
return options.Headless ? GameLauncher.RunHeadless(options) : GameLauncher.RunWindow(options);
