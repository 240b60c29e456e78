using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Logging;
using Prometheus;

namespace Deck.RoomServer;

/// <summary>What the operator endpoint asks of the node: read from any thread.</summary>
internal interface INodeHealth
{
    /// <summary>The room loop turned within the last few seconds (it is not stuck or dead).</summary>
    bool LoopAlive { get; }

    /// <summary>Why the node should get no new players now, or null when it may: not listening yet,
    /// out of the shared directory, or stopping.</summary>
    string? NotReadyBecause { get; }
}

/// <summary>
/// The node's HTTP side for operators, on its own small web server: the figures for scraping at /metrics,
/// liveness at /health/live (also /healthz) and readiness at /health/ready (also /ready). It binds the
/// node's own address unless told otherwise, and it is hardened so that nobody can starve the room service
/// through it: few connections at once, short header and idle timeouts, small requests only.
/// </summary>
internal sealed class OperatorEndpoint : IAsyncDisposable
{
    private readonly WebApplication _app;

    private OperatorEndpoint(WebApplication app)
    {
        _app = app;
    }

    /// <summary>The TCP port it listens on (the one picked when the setting was 0 is not supported: a port
    /// above 0 is required).</summary>
    public int Port { get; private init; }

    public static OperatorEndpoint Start(ServerSettings settings, CollectorRegistry registry, INodeHealth health, ILogger log)
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Its own log lines would go to standard output, which carries only the ready line: the node's log
        // hears of failures to bind instead, through the exception.
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            var limits = kestrel.Limits;
            limits.MaxConcurrentConnections = settings.MetricsMaxConnections;
            limits.MaxConcurrentUpgradedConnections = 0;
            limits.RequestHeadersTimeout = TimeSpan.FromSeconds(settings.MetricsTimeoutSeconds);
            limits.KeepAliveTimeout = TimeSpan.FromSeconds(settings.MetricsTimeoutSeconds * 2);
            limits.MaxRequestHeadersTotalSize = 8 * 1024;
            limits.MaxRequestHeaderCount = 32;
            limits.MaxRequestLineSize = 2 * 1024;
            limits.MaxRequestBodySize = 0;
            Listen(kestrel, MetricsBinding(settings), settings.MetricsPort);
        });
        builder.Services.AddHealthChecks()
            .AddCheck("loop", () => health.LoopAlive ? HealthCheckResult.Healthy() : HealthCheckResult.Unhealthy("the room loop is not turning"), ["live", "ready"])
            .AddCheck("serving", () => health.NotReadyBecause is { } why ? HealthCheckResult.Unhealthy(why) : HealthCheckResult.Healthy(), ["ready"]);

        var app = builder.Build();
        var live = new HealthCheckOptions { Predicate = c => c.Tags.Contains("live"), ResponseWriter = WriteHealth };
        var ready = new HealthCheckOptions { Predicate = c => c.Tags.Contains("ready"), ResponseWriter = WriteHealth };
        app.MapHealthChecks("/health/live", live);
        app.MapHealthChecks("/healthz", live);
        app.MapHealthChecks("/health/ready", ready);
        app.MapHealthChecks("/ready", ready);
        app.MapGet("/metrics", async context =>
        {
            context.Response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
            await registry.CollectAndExportAsTextAsync(context.Response.Body, context.RequestAborted);
        });
        try
        {
            app.StartAsync().GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw new InvalidOperationException($"cannot serve figures on port {settings.MetricsPort}: {e.Message}");
        }

        log.LogInformation("Figures and health probes on http://{Host}:{Port}/ (metrics, health/live, health/ready)",
            MetricsBinding(settings), settings.MetricsPort);
        return new OperatorEndpoint(app) { Port = settings.MetricsPort };
    }

    /// <summary>The address the endpoint binds: MetricsHost, or the node's own address when that is empty.</summary>
    internal static string MetricsBinding(ServerSettings settings) => settings.MetricsHost.Length > 0 ? settings.MetricsHost : settings.Address;

    private static void Listen(Microsoft.AspNetCore.Server.Kestrel.Core.KestrelServerOptions kestrel, string host, int port)
    {
        if (host is "+" or "*")
        {
            kestrel.ListenAnyIP(port);
        }
        else if (host == "localhost")
        {
            kestrel.ListenLocalhost(port);
        }
        else if (IPAddress.TryParse(host, out var address))
        {
            kestrel.Listen(address, port);
        }
        else
        {
            // A host name: bind every address it resolves to.
            foreach (var resolved in Dns.GetHostAddresses(host))
            {
                kestrel.Listen(resolved, port);
            }
        }
    }

    private static Task WriteHealth(HttpContext context, HealthReport report)
    {
        context.Response.ContentType = "text/plain; charset=utf-8";
        var text = report.Status == HealthStatus.Healthy
            ? "ok\n"
            : string.Concat(report.Entries.Values.Where(e => e.Status != HealthStatus.Healthy).Select(e => e.Description + "\n"));
        return context.Response.WriteAsync(text);
    }

    public async ValueTask DisposeAsync()
    {
        using var quick = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        try
        {
            await _app.StopAsync(quick.Token);
        }
        catch (OperationCanceledException)
        {
            // Stopping anyway: open scrapes are cut.
        }

        await _app.DisposeAsync();
    }
}
