using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace PondHop.Tests.Shared;

/// <summary>
/// Runs every test of the assembly, and its discovery, on the <see cref="TestThread"/>. A window's OpenGL context belongs to the thread that
/// made it, and bringing OpenGL up a second time in a process can leave calls pointing into the unloaded driver:
/// so the window tests share one window (see WindowHost.KeepWindowBetweenHosts) on one thread, while xunit would
/// otherwise hand each test to whichever pool thread is free.
/// </summary>
public sealed class OneThreadTestFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    protected override ITestFrameworkDiscoverer CreateDiscoverer(IAssemblyInfo assemblyInfo) =>
        new Discoverer(assemblyInfo, SourceInformationProvider, DiagnosticMessageSink);

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Discoverer(IAssemblyInfo assemblyInfo, ISourceInformationProvider sourceInformation, IMessageSink diagnostics)
        : XunitTestFrameworkDiscoverer(assemblyInfo, sourceInformation, diagnostics)
    {
        protected override bool FindTestsForType(ITestClass testClass, bool includeSourceInformation, IMessageBus messageBus, ITestFrameworkDiscoveryOptions discoveryOptions)
        {
            var goOn = false;
            // The window tests' attributes open a window to see whether one can be opened at all.
            TestThread.Run(() => goOn = base.FindTestsForType(testClass, includeSourceInformation, messageBus, discoveryOptions));
            return goOn;
        }
    }

    private sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformation, IMessageSink diagnostics)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformation, diagnostics)
    {
        // The runner reports its end through the sink; the thread only has to keep its continuations coming.
        protected override void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions) =>
            TestThread.Post(() => base.RunTestCases(testCases, executionMessageSink, executionOptions));
    }
}

/// <summary>
/// One long-lived thread for everything that touches the window. A window's OpenGL context belongs to the thread
/// that made it, and bringing OpenGL up a second time in a process can leave calls pointing into the unloaded
/// driver: so window tests share one window (see WindowHost.KeepWindowBetweenHosts), used from this thread only.
/// Its synchronization context brings continuations back to it; code run here must not block on them.
/// </summary>
public static class TestThread
{
    private static readonly Lazy<OneThreadContext> s_context = new(OneThreadContext.Start);

    /// <summary>Runs <paramref name="action"/> on the thread and waits for it; its exception is rethrown here.</summary>
    public static void Run(Action action) => s_context.Value.Send(_ => action(), null);

    /// <summary>Queues <paramref name="action"/> for the thread.</summary>
    public static void Post(Action action) => s_context.Value.Post(_ => action(), null);

    [SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "One for the test process: its thread and queue live until the process ends.")]
    private sealed class OneThreadContext : SynchronizationContext
    {
        private readonly BlockingCollection<(SendOrPostCallback Callback, object? State)> _queue = new();
        private Thread? _thread;

        public static OneThreadContext Start()
        {
            var context = new OneThreadContext();
            context._thread = new Thread(context.RunForever) { IsBackground = true, Name = "Tests" };
            context._thread.Start();
            return context;
        }

        public override void Post(SendOrPostCallback d, object? state) => _queue.Add((d, state));

        public override void Send(SendOrPostCallback d, object? state)
        {
            if (Thread.CurrentThread == _thread)
            {
                d(state);
                return;
            }
            ExceptionDispatchInfo? failure = null;
            using var done = new ManualResetEventSlim();
            Post(s =>
            {
                try
                {
                    d(s);
                }
                catch (Exception e)
                {
                    failure = ExceptionDispatchInfo.Capture(e);
                }
                finally
                {
                    done.Set();
                }
            }, state);
            done.Wait();
            failure?.Throw();
        }

        public override SynchronizationContext CreateCopy() => this;

        private void RunForever()
        {
            SetSynchronizationContext(this);
            foreach (var (callback, state) in _queue.GetConsumingEnumerable())
                callback(state);
        }
    }
}
