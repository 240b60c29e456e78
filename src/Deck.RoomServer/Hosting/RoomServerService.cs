using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Deck.RoomServer.Hosting;

/// <summary>
/// The room server as the host runs it: starting binds the port and starts the loop, then tells starters the
/// port on standard output (its only line there); stopping drains the running matches for at most
/// DrainSeconds (a second stop signal ends the drain at once), then stops telling the players left.
/// </summary>
internal sealed partial class RoomServerService(ServerCore server, ServerSettings settings, StopSignals signals,
    IHostApplicationLifetime application, ILogger log) : IHostedService
{
    /// <summary>Why the server could not start (its port is taken, the directory cannot be reached), or null.</summary>
    public string? StartFailure { get; private set; }

    public Task StartAsync(CancellationToken cancellationToken)
    {
        try
        {
            server.Start();
        }
        catch (InvalidOperationException e)
        {
            // One line and a failed exit, not the host's report of a fault.
            StartFailure = e.Message;
            LogCannotStart(e.Message);
            application.StopApplication();
            return Task.CompletedTask;
        }
        // A line others can wait for and read the port from (the port may have been 0).
        Console.Out.WriteLine($"ready port={server.Port}");
        Console.Out.Flush();
        return Task.CompletedTask;
    }

    /// <summary>The host's shutdown timeout is set above the drain (<see cref="ShutdownTimeout"/>), so its token
    /// only ends a drain that has overrun its own limit.</summary>
    public async Task StopAsync(CancellationToken cancellationToken)
    {
        if (StartFailure != null) return;
        if (settings.DrainSeconds > 0)
        {
            LogDraining(settings.DrainSeconds);
            using var hurry = CancellationTokenSource.CreateLinkedTokenSource(signals.Hurry, cancellationToken);
            await Task.Run(() => server.Drain(TimeSpan.FromSeconds(settings.DrainSeconds), hurry.Token), CancellationToken.None);
        }
        LogShuttingDown();
        await Task.Run(server.Stop, CancellationToken.None);
    }

    /// <summary>How long the host lets the service stop: the drain, then the stop itself (up to 5 s for the
    /// loop to tell the players and up to 3 s to leave the directory), with room to spare.</summary>
    public static TimeSpan ShutdownTimeout(ServerSettings settings) => TimeSpan.FromSeconds(settings.DrainSeconds + 30);

    [LoggerMessage(Level = LogLevel.Critical, Message = "{Message}")]
    private partial void LogCannotStart(string message);

    [LoggerMessage(Level = LogLevel.Information, Message = "Stopping after the running matches (at most {Seconds} s; signal again to stop now)")]
    private partial void LogDraining(double seconds);

    [LoggerMessage(Level = LogLevel.Information, Message = "Shutting down")]
    private partial void LogShuttingDown();
}
