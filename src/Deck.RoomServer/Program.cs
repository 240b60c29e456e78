/*
 * Merges settings files, environment variables and command line into one ServerSettings, then
 * either probes a running node or hosts the room server until it is told to stop. The work happens
 * in the root command's action, whose return value becomes the exit code: 2 for bad settings, 1
 * when the service recorded a start failure, 0 after a normal stop, or the probe's own answer.
 * Settings come first because both paths need them. The host is then built, started and waited on
 * in that order.
 */
using System.CommandLine;
using Deck.RoomServer;
using Deck.RoomServer.Hosting;
using Deck.Settings;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

// These options are nullable so that "not given" differs from a value: null adds no override and
// leaves the other sources their say, while --port 0 is still passed on.
var address = new Option<string?>("--address") { Description = "Address to listen on (default from settings: 0.0.0.0)" };
var port = new Option<int?>("--port") { Description = "UDP port to listen on; 0 picks a free one (default 7777)" };
var appId = new Option<string?>("--app-id") { Description = "The application identity clients must present" };
var appVersion = new Option<string?>("--app-version") { Description = "The application version clients must present" };
var config = new Option<FileInfo?>("--config") { Description = "A JSON settings file with a \"RoomServer\" section" };
var settingOption = new Option<string[]>("--setting")
{
    Description = "Any setting as Name=Value (for example MaxRooms=500); may be repeated",
    AllowMultipleArgumentsPerToken = true,
};
var summary = new Option<double?>("--summary-interval") { Description = "Seconds between summary lines; 0 turns them off" };
var logLevel = new Option<LogLevel>("--log-level") { Description = "Least level logged", DefaultValueFactory = _ => LogLevel.Information };
var stopWhenInputCloses = new Option<bool>("--stop-when-input-closes")
{
    Description = "Stop when standard input ends (for a parent process that starts the server and may die)",
};

var checkHealth = new Option<string?>("--check-health")
{
    Description = "Ask the running node of these settings whether it is live or ready (its MetricsPort), exit 0 if so, 1 if not, and stop",
};
checkHealth.AcceptOnlyFromAmong("live", "ready");

var root = new RootCommand("Room server of the card game: rooms, matchmaking, remote calls.")
{
    address, port, appId, appVersion, config, settingOption, summary, logLevel, stopWhenInputCloses, checkHealth,
};

root.SetAction(parse =>
{
    // Copied into a list so the named options can follow: --setting Port=8000 --port 9000 gives
    // both pairs, in that order.
    var overrides = new List<string>(parse.GetValue(settingOption) ?? []);
    if (parse.GetValue(address) is { } a) overrides.Add("Address=" + a);
    if (parse.GetValue(port) is { } p) overrides.Add("Port=" + p.ToString(System.Globalization.CultureInfo.InvariantCulture));
    if (parse.GetValue(appId) is { } n) overrides.Add("AppId=" + n);
    if (parse.GetValue(appVersion) is { } v) overrides.Add("AppVersion=" + v);
    // Invariant text, because half a second must read 0.5 even where the culture would write 0,5.
    if (parse.GetValue(summary) is { } s) overrides.Add("SummaryIntervalSeconds=" + s.ToString(System.Globalization.CultureInfo.InvariantCulture));

    ServerSettings settings;
    try
    {
        // The game's own variables (DECK_Section__Key) begin with this prefix's start too; they land outside
        // the RoomServer section, which is all the server reads.
        var builder = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddOwnEnvironment(ServerSettings.EnvironmentPrefix);
        // Later sources override earlier ones, so this file beats appsettings.json and the
        // environment. FullName resolves a relative path against the working directory, not the
        // base path set above. A missing file throws and ends in exit code 2.
        if (parse.GetValue(config) is { } file) builder.AddJsonFile(file.FullName, optional: false);
        builder.AddSettingPairs(overrides, ServerSettings.Section);
        settings = SettingsPipeline.Load<ServerSettings>(builder.Build().GetSection(ServerSettings.Section), s => s.Problems());
    }
    catch (SettingsException e)
    {
        Console.Error.WriteLine("Bad settings: " + e.Message);
        return 2;
    }
    catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or IOException or InvalidDataException)
    {
        // Joined into one line, since these messages may span several.
        Console.Error.WriteLine("Bad settings: " + e.Message.ReplaceLineEndings(" "));
        return 2;
    }

    // Leaves before any host is built, so a probe opens no port of its own. It needs the same
    // settings as the node it asks.
    if (parse.GetValue(checkHealth) is { } probe)
    {
        return HealthCheck.Ask(settings, probe);
    }

    // Standard output carries only the ready line, which starters of the server wait for and read;
    // every log line goes to standard error, where a service manager or a container collects it. The host
    // reads no settings of its own: they were read and checked above.
    var hosting = Host.CreateEmptyApplicationBuilder(new HostApplicationBuilderSettings
    {
        ApplicationName = "deck-rooms",
        ContentRootPath = AppContext.BaseDirectory,
    });
    hosting.Logging
        .SetMinimumLevel(parse.GetValue(logLevel))
        .AddSimpleConsole(o =>
        {
            o.SingleLine = true;
            o.TimestampFormat = "HH:mm:ss ";
        })
        .AddConsole(o => o.LogToStandardErrorThreshold = LogLevel.Trace);
    // Stopping includes the drain, so the host's limit is derived from the settings instead of its
    // default.
    hosting.Services.Configure<HostOptions>(o => o.ShutdownTimeout = RoomServerService.ShutdownTimeout(settings));
    hosting.Services.AddSingleton(settings);
    hosting.Services.AddSingleton(sp => new StopSignals(sp.GetRequiredService<IHostApplicationLifetime>(), parse.GetValue(stopWhenInputCloses)));
    // Resolves to the singleton above, so the host and the service share one StopSignals.
    hosting.Services.AddSingleton<IHostLifetime>(sp => sp.GetRequiredService<StopSignals>());
    hosting.Services.AddSingleton(sp => sp.GetRequiredService<ILoggerFactory>().CreateLogger("deck-rooms"));
    hosting.Services.AddSingleton(TimeProvider.System);
    hosting.Services.AddSingleton(sp => new ServerCore(settings, sp.GetRequiredService<ILogger>(), time: sp.GetRequiredService<TimeProvider>()));
    hosting.Services.AddSingleton(sp => new RoomServerService(sp.GetRequiredService<ServerCore>(), settings,
        sp.GetRequiredService<StopSignals>(), sp.GetRequiredService<IHostApplicationLifetime>(), sp.GetRequiredService<ILogger>()));
    // Forwards to the same singleton, so the StartFailure read at the end belongs to the instance
    // the host ran.
    hosting.Services.AddHostedService(sp => sp.GetRequiredService<RoomServerService>());

    using var host = hosting.Build();
    // Static to the transport library, so it is set before the start, whose messages then reach
    // the log too.
    LiteNetLib.NetDebug.Logger = new TransportLog(host.Services.GetRequiredService<ILogger>());
    try
    {
        host.Start();
    }
    catch (OperationCanceledException)
    {
        // Asked to stop before it was up: nothing runs yet, nothing to drain.
        return 0;
    }
    // The first signal drains (running matches may finish), a second one stops at once.
    host.WaitForShutdown();
    // The wait also returns normally after a failed start, so only this check tells the caller.
    return host.Services.GetRequiredService<RoomServerService>().StartFailure == null ? 0 : 1;
});

return root.Parse(args).Invoke();
