using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("Deck.Window.Tests.SideBySideFramework", "Deck.Window.Tests")]
[assembly: TestCollectionOrderer("Deck.Window.Tests.GamesFirst", "Deck.Window.Tests")]

namespace Deck.Window.Tests;

/// <summary>
/// Marks a test class each of whose cases runs on its own, side by side with every other test, instead of
/// one after another with the other cases of its class: each case starts its game on a display of its own.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class CasesSideBySideAttribute : Attribute
{
}

/// <summary>
/// The test framework with one change: the cases of a test method of a class marked <see cref="CasesSideBySideAttribute"/>
/// run side by side (as many at once as the runner runs tests at once), not one after another.
/// </summary>
public sealed class SideBySideFramework : XunitTestFramework
{
    public SideBySideFramework(IMessageSink messageSink)
        : base(messageSink)
    {
    }

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor : XunitTestFrameworkExecutor
    {
        public Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
            : base(assemblyName, sourceInformationProvider, diagnosticMessageSink)
        {
        }

        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class AssemblyRunner : XunitTestAssemblyRunner
    {
        public AssemblyRunner(ITestAssembly testAssembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink,
            IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
            : base(testAssembly, testCases, diagnosticMessageSink, executionMessageSink, executionOptions)
        {
        }

        protected override Task<RunSummary> RunTestCollectionAsync(IMessageBus messageBus, ITestCollection testCollection,
            IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cancellationTokenSource) =>
            new CollectionRunner(testCollection, testCases, DiagnosticMessageSink, messageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator), cancellationTokenSource,
                Math.Max(1, ExecutionOptions.MaxParallelThreadsOrDefault())).RunAsync();
    }

    private sealed class CollectionRunner : XunitTestCollectionRunner
    {
        private readonly int _atOnce;

        public CollectionRunner(ITestCollection testCollection, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink, IMessageBus messageBus,
            ITestCaseOrderer testCaseOrderer, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource, int atOnce)
            : base(testCollection, testCases, diagnosticMessageSink, messageBus, testCaseOrderer, aggregator, cancellationTokenSource)
        {
            _atOnce = atOnce;
        }

        protected override Task<RunSummary> RunTestClassAsync(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases) =>
            new ClassRunner(testClass, @class, testCases, DiagnosticMessageSink, MessageBus, TestCaseOrderer, new ExceptionAggregator(Aggregator), CancellationTokenSource,
                CollectionFixtureMappings, _atOnce).RunAsync();
    }

    private sealed class ClassRunner : XunitTestClassRunner
    {
        private readonly int _atOnce;

        public ClassRunner(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnosticMessageSink, IMessageBus messageBus,
            ITestCaseOrderer testCaseOrderer, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource, IDictionary<Type, object> collectionFixtureMappings, int atOnce)
            : base(testClass, @class, testCases, diagnosticMessageSink, messageBus, testCaseOrderer, aggregator, cancellationTokenSource, collectionFixtureMappings)
        {
            _atOnce = atOnce;
        }

        protected override Task<RunSummary> RunTestMethodAsync(ITestMethod testMethod, IReflectionMethodInfo method, IEnumerable<IXunitTestCase> testCases, object[] constructorArguments) =>
            Class.GetCustomAttributes(typeof(CasesSideBySideAttribute)).Any()
                ? new SideBySideMethodRunner(testMethod, Class, method, testCases, DiagnosticMessageSink, MessageBus, new ExceptionAggregator(Aggregator), CancellationTokenSource,
                    constructorArguments, _atOnce).RunAsync()
                : base.RunTestMethodAsync(testMethod, method, testCases, constructorArguments);
    }

    /// <summary>Runs the cases of one test method side by side instead of one after another.</summary>
    private sealed class SideBySideMethodRunner : XunitTestMethodRunner
    {
        /// <summary>Cases running at once, over all methods: each runs a game and an X server.</summary>
        private static SemaphoreSlim? _slots;

        private readonly int _atOnce;

        public SideBySideMethodRunner(ITestMethod testMethod, IReflectionTypeInfo @class, IReflectionMethodInfo method, IEnumerable<IXunitTestCase> testCases,
            IMessageSink diagnosticMessageSink, IMessageBus messageBus, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource,
            object[] constructorArguments, int atOnce)
            : base(testMethod, @class, method, testCases, diagnosticMessageSink, messageBus, aggregator, cancellationTokenSource, constructorArguments)
        {
            _atOnce = atOnce;
        }

        protected override async Task<RunSummary> RunTestCasesAsync()
        {
            var slots = LazyInitializer.EnsureInitialized(ref _slots, () => new SemaphoreSlim(_atOnce));
            var runs = TestCases.Select(testCase => Task.Run(async () =>
            {
                await slots.WaitAsync();
                try
                {
                    return await RunTestCaseAsync(testCase);
                }
                finally
                {
                    slots.Release();
                }
            }));
            var summary = new RunSummary();
            foreach (var each in await Task.WhenAll(runs))
            {
                summary.Aggregate(each);
            }

            return summary;
        }
    }
}

/// <summary>
/// Starts the classes whose cases run games side by side first (those with most cases first), then the test
/// process's own windows, then the rest, so the longest runs do not start last.
/// </summary>
public sealed class GamesFirst : ITestCollectionOrderer
{
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(Rank).ThenBy(c => c.DisplayName, StringComparer.Ordinal);

    private static int Rank(ITestCollection collection)
    {
        if (collection.DisplayName == ThisProcessWindows.Name)
        {
            return 1000;
        }

        var type = collection.DisplayName.StartsWith("Test collection for ", StringComparison.Ordinal)
            ? typeof(GamesFirst).Assembly.GetType(collection.DisplayName["Test collection for ".Length..])
            : null;
        return type?.GetCustomAttributes(typeof(CasesSideBySideAttribute), false).Length > 0
            ? -type.GetMethods().Sum(m => m.GetCustomAttributes(typeof(InlineDataAttribute), false).Length)
            : 2000;
    }
}
