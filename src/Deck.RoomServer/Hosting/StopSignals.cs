using System.Runtime.InteropServices;
using Microsoft.Extensions.Hosting;

namespace Deck.RoomServer.Hosting;

/// <summary>
/// The executable's lifetime: the first SIGTERM or Ctrl+C (SIGINT) asks the host to stop, which drains the
/// node; a second one while it drains says hurry, and the node stops at once. With
/// <c>--stop-when-input-closes</c> the end of standard input asks to stop as the first signal would
/// (a parent process that started the server and died).
/// </summary>
internal sealed class StopSignals(IHostApplicationLifetime application, bool stopWhenInputCloses) : IHostLifetime, IDisposable
{
    private readonly CancellationTokenSource _hurry = new();
    private PosixSignalRegistration? _sigint, _sigterm;

    /// <summary>Cancelled by a second stop signal: the drain ends at once.</summary>
    public CancellationToken Hurry => _hurry.Token;

    public Task WaitForStartAsync(CancellationToken cancellationToken)
    {
        _sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        _sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        // Watched once the server is up: an input that is closed from the start still lets it start (and say
        // its port) before it stops.
        if (stopWhenInputCloses) application.ApplicationStarted.Register(WatchInput);
        return Task.CompletedTask;
    }

    private void WatchInput()
    {
        new Thread(() =>
        {
            while (Console.In.Read() >= 0)
            {
            }
            application.StopApplication();
        }) { IsBackground = true, Name = "input-watch" }.Start();
    }

    private void OnSignal(PosixSignalContext context)
    {
        // The process goes on: the host stops it in its own time.
        context.Cancel = true;
        if (application.ApplicationStopping.IsCancellationRequested) _hurry.Cancel();
        else application.StopApplication();
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public void Dispose()
    {
        _sigint?.Dispose();
        _sigterm?.Dispose();
        _hurry.Dispose();
    }
}
