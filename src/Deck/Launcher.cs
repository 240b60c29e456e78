using System.Runtime.ExceptionServices;
using Deck.Bot;
using Deck.Engine.Automation;
using Deck.Engine.Hosting;
using Deck.Engine.Interface;
using Deck.Engine.Platform;
using Deck.Engine.Raylib;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Game;
using Deck.Game.Match;
using Deck.Game.Profile;
using Deck.Game.Screens.Analytics;
using Deck.Settings;
using Microsoft.Extensions.Configuration;

namespace Deck;

/// <summary>Builds the game from the command line's options and settings, and runs it in a window or headless.</summary>
public static class Launcher
{
    public static int Run(LaunchOptions options)
    {
        if (options.FixedStep <= 0 || options.FixedStep > 1)
        {
            return Fail("--fixed-step must be above 0 and at most 1 second");
        }

        if (options.Speed is < 0)
        {
            return Fail("--speed must be 0 or more");
        }

        if (options.Frames is < 0)
        {
            return Fail("--frames must be 0 or more");
        }

        if (options.Bot && options.ScriptFile != null)
        {
            return Fail("--bot and --script cannot be used together");
        }

        var road = Deck.Bot.BotRoad.Offline;
        if (options.BotRoad != null && (!Enum.TryParse(options.BotRoad, ignoreCase: true, out road) || !Enum.GetNames<Deck.Bot.BotRoad>().Contains(options.BotRoad, StringComparer.OrdinalIgnoreCase)))
        {
            return Fail($"--bot takes offline, random or friend, not '{options.BotRoad}'");
        }

        if (options.Room != null && (road != Deck.Bot.BotRoad.Friend || OnlineRooms.DigitsOnly(options.Room).Length != FriendLobby.CodeLength))
        {
            return Fail("--room needs --bot friend and a seven-digit code");
        }

        if (options.Matches < 1)
        {
            return Fail("--matches must be 1 or more");
        }

        if (options.BotShots != null && (!options.Bot || options.Headless))
        {
            return Fail("--bot-shots needs --bot and a window");
        }

        var pairs = options.Settings.ToList();
        if (options.Server != null)
        {
            if (!ServerAddress.TryParse(options.Server, out var serverHost, out var serverPort))
            {
                return Fail($"--server needs HOST:PORT with a port from 1 to 65535, got '{options.Server}'");
            }

            // The same as --setting Rooms:Address=HOST --setting Rooms:Port=PORT, checked with the rest.
            pairs.Add("Rooms:Address=" + serverHost);
            pairs.Add("Rooms:Port=" + serverPort.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        var gameData = Path.Combine(AppContext.BaseDirectory, "data");
        // The display check and the fonts start on workers while the settings' sources are read.
        using var opening = options.Headless ? null : WindowOpening.Start(Path.Combine(gameData, "Fonts"));
        // Read while the settings are checked and the window opens; a faulty record still ends the run before
        // its first frame.
        var library = CardLibrary.StartLoading(gameData);
        IConfiguration configuration;
        try
        {
            configuration = SettingsSources(options.SettingsFile, pairs);
        }
        catch (Exception e) when (IsSettingsFault(e))
        {
            // The display check listens to the error stream while it connects: the reason waits until it is done.
            opening?.Dispose();
            return Fail("settings: " + e.Message.ReplaceLineEndings(" "));
        }

        StartMarks.Mark("settings' sources read");
        if (opening == null)
        {
            return Play(options, road, library, Prepare(options, configuration, gameData, library), opening: null);
        }

        // Most of a start is the windowing library's set-up: the window opens on this thread while the rest of
        // the start (checking the settings, putting the game into the world) goes on beside it. It stays
        // hidden until that is done, so a start refused meanwhile never shows a window.
        var preparing = Task.Run(() => Prepare(options, configuration, gameData, library));
        opening.Open(WindowOptionsOf(options, gameData, WindowSettingsGuess(configuration)));
        return Play(options, road, library, preparing.GetAwaiter().GetResult(), opening);
    }

    /// <summary>
    /// What a start needs once its options are read, from the checks that can refuse it (settings, the script,
    /// the data folder) to the game put into its world; a refusal is its one-line reason.
    /// </summary>
    private static Prepared Prepare(LaunchOptions options, IConfiguration configuration, string gameData, CardLibrary library)
    {
        GameSettings settings;
        try
        {
            settings = CheckedSettings(configuration);
        }
        catch (Exception e) when (IsSettingsFault(e))
        {
            return Prepared.Refused("settings: " + e.Message.ReplaceLineEndings(" "));
        }

        StartMarks.Mark("settings checked");
        string[]? scriptLines = null;
        if (options.ScriptFile != null)
        {
            try
            {
                scriptLines = File.ReadAllLines(options.ScriptFile);
                ScriptRunner.Parse(scriptLines);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                return Prepared.Refused("script: " + e.Message);
            }
        }

        string? dataFolderNote = null;
        var dataFolder = Path.GetFullPath(options.DataDir ?? DataFolders.Settle(DataFolders.Default, DataFolders.Earlier, out dataFolderNote));
        try
        {
            Directory.CreateDirectory(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Prepared.Refused($"cannot use data folder '{dataFolder}': {e.Message}");
        }

        if (options.BotShots != null)
        {
            try
            {
                Directory.CreateDirectory(options.BotShots);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Prepared.Refused($"--bot-shots cannot use folder '{options.BotShots}': {e.Message}");
            }
        }

        // The log is for the log file only: standard output carries just what an option promises.
        var log = new FileGameLog(dataFolder);
        if (dataFolderNote != null)
        {
            log.Info(dataFolderNote);
        }

        var mode = options.Headless ? "headless" : "window";
        log.Info($"deck {CrashReport.Version} ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}) starts, {mode}, data folder {dataFolder}");
        // The transport's own complaints (an address it cannot bind, say) belong in the log, not on standard output.
        Deck.Rooms.TransportMessages.WriteTo(line => log.Info("transport: " + line));
        var crashes = new CrashReport(dataFolder, log, mode);
        crashes.WatchOtherThreads();
        var untold = CrashReport.TakeUntold(dataFolder);
        if (untold != null)
        {
            log.Warn("the last run stopped on an unexpected error; its report is " + untold);
        }

        var prepared = new Prepared(scriptLines, log, crashes) { Untold = untold };
        try
        {
            var services = new Services(new ResourceStore(gameData))
            {
                DataFolder = dataFolder,
                Random = new SeededRandom(options.Seed),
                Log = log,
            };
            if (untold != null)
            {
                services.Set(new EarlierCrash(untold));
            }

            try
            {
                ApplyScreenSimulation(services.Screen, settings.Screen);
            }
            catch (FormatException e)
            {
                log.Dispose();
                return Prepared.Refused("settings: " + e.Message, untold);
            }

            var world = new World(services);

            // A script or a bot is a test of the game: a fault ends its run with the exception instead of
            // taking the game back to the hub as it does for a player.
            world.Faults.Strict = options.ScriptFile != null || options.Bot;
            prepared.World = world;
            DeckGame.Install(world, settings, library);
            StartMarks.Mark("game installed");
            if (!options.Headless)
            {
                prepared.Window = new WindowHost(world, options.FixedStep, WindowOptionsOf(options, gameData, settings.Window));
                PrepareFirstScreen(prepared, library);
            }
        }
        catch (Exception e)
        {
            // Reported as a crash where the run goes on, as any fault of the start.
            prepared.Fault = ExceptionDispatchInfo.Capture(e);
        }

        return prepared;
    }

    /// <summary>Runs a prepared start in a window taken over from <paramref name="opening"/>, or headless without one.</summary>
    private static int Play(LaunchOptions options, Deck.Bot.BotRoad road, CardLibrary library, Prepared prepared, WindowOpening? opening)
    {
        if (prepared.Untold != null)
        {
            // Said where a player starting from a terminal sees it (the log keeps it for everyone else); from
            // this thread, once the display check no longer listens to the error stream.
            Console.Error.WriteLine($"deck: the last run stopped on an unexpected error; please send us its report: {prepared.Untold}");
        }

        if (prepared.Refusal != null)
        {
            return Fail(prepared.Refusal);
        }

        using var log = prepared.Log!;

        var running = prepared.World;
        try
        {
            prepared.Fault?.Throw();
            var world = running!;
            var window = prepared.Window;
            GameHost host = window ?? (GameHost)new HeadlessHost(world, options.FixedStep, options.Speed ?? 0f);

            try
            {
                try
                {
                    window?.Open(opening!);
                }
                catch (WindowUnavailableException e)
                {
                    return Fail(e.Message.ReplaceLineEndings(" ") + NoDisplayHelp);
                }

                AttachDrivers(host, world, options, road, prepared.ScriptLines);
                try
                {
                    library.WaitUntilLoaded();
                }
                catch (CardDataException e)
                {
                    return Fail("card data: " + e.Message.ReplaceLineEndings(" "));
                }

                if (!prepared.ScreenBuilt)
                {
                    world.LoadScreen(0);
                }

                if (options.CrashTest)
                {
                    throw new CrashTestException();
                }

                var code = host.Run();
                if (code != 0 && host.ExitReason != null)
                {
                    Console.Error.WriteLine("deck: " + host.ExitReason);
                }

                return code;
            }
            finally
            {
                world.Services.Find<RoomServiceSession>()?.Dispose();
                window?.Dispose();
                // The log closes when the launch ends; what the transport still says after that is dropped.
                Deck.Rooms.TransportMessages.WriteTo(null);
            }
        }
        catch (Exception e)
        {
            // What nothing else handled: the report is written before anything is let go, so its log lines are the last ones.
            var report = prepared.Crashes!.Write(e);
            running?.Services.Find<UsageAnalytics>()?.Crashes.Report(e, terminating: true);
            Console.Error.WriteLine(report != null
                ? $"deck: stopped by an unexpected error ({e.GetType().Name}); please send us the report: {report}"
                : $"deck: stopped by an unexpected error ({e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")})");
            return 70;
        }
    }

    /// <summary>
    /// Builds the first screen and decodes its pictures while the window opens, once the card library is
    /// read; a faulty library is left for the run to refuse where it always does.
    /// </summary>
    private static void PrepareFirstScreen(Prepared prepared, CardLibrary library)
    {
        try
        {
            library.WaitUntilLoaded();
        }
        catch (CardDataException)
        {
            return;
        }

        prepared.World!.LoadScreen(0);
        prepared.Window!.PrepareFirstScreen();
        prepared.ScreenBuilt = true;
        StartMarks.Mark("first screen built");
    }

    private static WindowOptions WindowOptionsOf(LaunchOptions options, string gameData, WindowSettings settings) =>
        new(options.WindowWidth, options.WindowHeight, "Deck", Speed: options.Speed ?? 1f, Icon: Path.Combine(gameData, "ImageResources", "AppIcon.png"),
            KeepFrames: settings.KeepFrames, Multisampling: settings.Multisampling, StartMarks: settings.StartMarks);

    /// <summary>
    /// The window settings that decide how the window is made, read from the sources before they are checked:
    /// a value that cannot be read here is refused by the check, before the window would show.
    /// </summary>
    private static WindowSettings WindowSettingsGuess(IConfiguration configuration)
    {
        var window = new WindowSettings();
        if (bool.TryParse(configuration["Window:Multisampling"], out var multisampling))
        {
            window.Multisampling = multisampling;
        }

        return window;
    }

    /// <summary>A start after its checks: what it runs with, or why it was refused.</summary>
    private sealed class Prepared(string[]? scriptLines, FileGameLog? log, CrashReport? crashes)
    {
        public static Prepared Refused(string reason, string? untold = null) => new(null, null, null) { Refusal = reason, Untold = untold };

        public string? Refusal { get; private init; }

        public string[]? ScriptLines => scriptLines;

        public FileGameLog? Log => log;

        public CrashReport? Crashes => crashes;

        public World? World { get; set; }

        /// <summary>The report of an earlier run's crash that no start has named yet.</summary>
        public string? Untold { get; init; }

        /// <summary>The window run's host, its first screen built beside the window's opening.</summary>
        public WindowHost? Window { get; set; }

        /// <summary>Whether the first screen was built already.</summary>
        public bool ScreenBuilt { get; set; }

        /// <summary>An unexpected error of the start, thrown again where the run reports crashes.</summary>
        public ExceptionDispatchInfo? Fault { get; set; }
    }

    /// <summary>What plays the game and what it reports: the script, the bot and its screenshots, the dump sections.</summary>
    private static void AttachDrivers(GameHost host, World world, LaunchOptions options, Deck.Bot.BotRoad road, string[]? scriptLines)
    {
        host.FrameLimit = options.Frames;
        var dump = new TreeDump();
        DeckGame.AddDumpSections(dump, world);
        if (scriptLines != null)
        {
            _ = new ScriptRunner(host, dump, scriptLines);
        }

        if (options.Bot)
        {
            // Road and Room are set after the constructor has called the bot's Run, which works
            // because that iterator executes nothing until the first tick. The bot's subscription
            // to BeforeFrame keeps it alive after this method returns.
            var bot = new MatchBot(host, options.Matches, options.Seed, Console.Out) { Road = road, Room = options.Room };
            if (options.BotShots != null)
            {
                BotShots.Attach(bot, host, options.BotShots);
            }
        }
    }

    /// <summary>The environment variables of the game: <c>DECK_Section__Key</c>.</summary>
    public const string EnvironmentPrefix = "DECK_";

    /// <summary>
    /// Whether a key of a <c>DECK_</c> variable belongs to another program of ours: the room server's variables
    /// (<c>DECK_ROOMS_RoomServer__Key</c>) and the benches' (<c>DECK_BENCH_NAME</c>) begin with the game's prefix
    /// too, one underscore after <c>ROOMS</c> or <c>BENCH</c>. The game neither reads nor refuses them; its own
    /// section <c>Rooms</c> is <c>DECK_Rooms__Key</c>, with two.
    /// </summary>
    public static bool OthersKey(string key) =>
        key.StartsWith("ROOMS_", StringComparison.OrdinalIgnoreCase) || key.StartsWith("BENCH_", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The settings: the file of <c>--settings</c>, then <c>DECK_</c> environment variables, then <c>--setting</c>
    /// pairs (and <c>--server</c>); a key the game does not know or a value it cannot use ends the start.
    /// </summary>
    public static GameSettings LoadSettings(string? settingsFile, IEnumerable<string>? settingPairs = null) =>
        CheckedSettings(SettingsSources(settingsFile, settingPairs));

    /// <summary>The sources of the settings, read but not yet checked; a missing or unreadable file or a malformed pair throws.</summary>
    private static IConfiguration SettingsSources(string? settingsFile, IEnumerable<string>? settingPairs)
    {
        var builder = new ConfigurationBuilder();
        if (settingsFile != null)
        {
            if (!File.Exists(settingsFile))
            {
                throw new FileNotFoundException($"no settings file '{settingsFile}'");
            }

            builder.AddJsonFile(Path.GetFullPath(settingsFile), optional: false);
        }

        builder.AddOwnEnvironment(EnvironmentPrefix, OthersKey);
        var key = Environment.GetEnvironmentVariable("ANALYTICS_API_KEY");
        if (!string.IsNullOrEmpty(key))
        {
            builder.AddInMemoryCollection([new(nameof(GameSettings.AnalyticsApiKey), key)]);
        }

        builder.AddSettingPairs(settingPairs ?? []);
        return builder.Build();
    }

    /// <summary>The settings bound from their sources and checked.</summary>
    private static GameSettings CheckedSettings(IConfiguration configuration) =>
        SettingsPipeline.Load<GameSettings>(configuration, s => s.Problems());

    /// <summary>Whether an exception of reading or checking the settings is a fault of the settings (a refusal, not a crash).</summary>
    private static bool IsSettingsFault(Exception e) =>
        e is SettingsException or IOException or FormatException or InvalidOperationException or InvalidDataException;

    private static void ApplyScreenSimulation(ScreenMetrics screen, ScreenSimulation simulation)
    {
        if (!simulation.Simulate)
        {
            return;
        }

        // A null result becomes a FormatException, which Run catches and reports as a settings
        // error. The four parts are used in the order x, y, width, height.
        var parts = simulation.ParseSafeArea() ?? throw new FormatException("Screen:SafeArea needs x,y,width,height");

        screen.Simulated = true;
        screen.Set(simulation.Width, simulation.Height, new RectF(parts[0], parts[1], parts[2], parts[3]));
        screen.Dpi = simulation.Dpi;
    }

    private const string NoDisplayHelp =
        "; run without a window with --headless, or under a virtual display: xvfb-run -a dotnet run --project src/Deck";

    /// <summary>
    /// Writes to standard error, leaving standard output to the bot's JSON lines, and returns the
    /// code so that callers can refuse in one statement.
    /// </summary>
    private static int Fail(string reason)
    {
        Console.Error.WriteLine("deck: " + reason);
        return 2;
    }
}
