/*
 * Gives a test a message bus apart from the desktop's: the constructor writes a configuration,
 * starts dbus-daemon with it and takes the address to connect to from its output. Dispose ends the
 * process and removes the folder. SessionBusFact asks IsInstalled first, so that a machine without
 * the daemon skips the test instead of failing in the constructor.
 */
using System.Diagnostics;

namespace Game.Tests.Notifications;

/// <summary>A D-Bus session daemon of the test's own, on a socket in a temporary folder; stopped on dispose.</summary>
public sealed class PrivateSessionBus : IDisposable
{
    readonly Process daemon;
    readonly string folder;

    public PrivateSessionBus()
    {
        folder = Path.Combine(Path.GetTempPath(), "crowd-cruiser-bus-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var config = Path.Combine(folder, "session.conf");
        File.WriteAllText(config, $"""
            <busconfig>
              <type>session</type>
              <listen>unix:path={Path.Combine(folder, "bus")}</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        var info = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, UseShellExecute = false };
        // With --nofork the started process is the daemon itself, so killing it in Dispose really
        // stops the bus.
        foreach (var argument in new[] { "--config-file=" + config, "--nofork", "--print-address" })
        {
            info.ArgumentList.Add(argument);
        }
        daemon = Process.Start(info)!;
        // Waits until the daemon prints its address; null means that its output ended without one.
        Address = daemon.StandardOutput.ReadLine() ?? throw new InvalidOperationException("dbus-daemon printed no address.");
    }

    public string Address { get; }

    /// <summary>
    /// Splits PATH at colons, the Unix separator.
    /// </summary>
    public static bool IsInstalled() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, "dbus-daemon")));

    public void Dispose()
    {
        // The daemon must be gone before the folder that holds its socket is deleted.
        if (!daemon.HasExited)
        {
            daemon.Kill();
            daemon.WaitForExit();
        }
        daemon.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}

/// <summary>Runs only where dbus-daemon is installed; skipped with the reason otherwise.</summary>
public sealed class SessionBusFactAttribute : FactAttribute
{
    public SessionBusFactAttribute()
    {
        if (!PrivateSessionBus.IsInstalled())
        {
            // A Skip text that is not null makes xUnit report the test as skipped.
            Skip = "dbus-daemon is not installed (scripts/install-deps.sh installs it)";
        }
    }
}
