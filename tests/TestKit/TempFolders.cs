using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace TestKit;

/// <summary>
/// Temporary folders of tests (game runs with their wave files, data folders, copies of content). Each folder made
/// here belongs to the test class running when it was made: when every test of the class passed, the class's folders
/// are deleted after it (its fixtures included); when one failed they are all kept, and the failure's message says
/// where. Leftovers older than a day (a killed run) go at the start of the next run.
/// </summary>
public static class TempFolders
{
    /// <summary>The folders under the temporary directory that tests make their own folders in.</summary>
    public static readonly string[] Areas = { "dm-tests", "dm-e2e" };

    static readonly AsyncLocal<ClassFolders> _current = new();

    /// <summary>A new empty folder <c>TEMP/area/prefix + guid</c>, deleted with its class when the class passes.</summary>
    public static string Make(string area, string prefix = "")
    {
        var path = Name(area, prefix);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>As <see cref="Make"/>, for a folder the test or the game makes later (or never).</summary>
    public static string Name(string area, string prefix = "")
    {
        var path = Path.Combine(Path.GetTempPath(), area, prefix + Guid.NewGuid().ToString("N"));
        Own(path);
        return path;
    }

    /// <summary>Hands a folder (made or still to be made) to the running class, as <see cref="Make"/> does.</summary>
    public static void Own(string path) => _current.Value?.Add(path);

    /// <summary>Whether <paramref name="path"/> belongs to the running class (false outside one: it would be left).</summary>
    public static bool Owned(string path) => _current.Value?.Holds(path) == true;

    /// <summary>
    /// Deletes the entries of each area last written before <paramref name="now"/> minus <paramref name="age"/>; ones
    /// in use (another engineer's run, a busy file) are left. Returns how many went.
    /// </summary>
    public static int SweepOlderThan(TimeSpan age, DateTime now, string root = null)
    {
        int removed = 0;
        foreach (var area in Areas)
        {
            var dir = Path.Combine(root ?? Path.GetTempPath(), area);
            if (!Directory.Exists(dir)) continue;
            foreach (var entry in new DirectoryInfo(dir).EnumerateFileSystemInfos())
            {
                if (now - entry.LastWriteTimeUtc < age) continue;
                if (Delete(entry.FullName)) removed++;
            }
        }
        return removed;
    }

    internal static bool Delete(string path)
    {
        try
        {
            // A link is removed itself, never followed.
            var info = new FileInfo(path);
            if (info.Attributes.HasFlag(FileAttributes.ReparsePoint) || !info.Attributes.HasFlag(FileAttributes.Directory)) info.Delete();
            else Directory.Delete(path, true);
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>Makes <paramref name="folders"/> the running class's list for what follows in this flow.</summary>
    internal static void Enter(ClassFolders folders) => _current.Value = folders;
}

/// <summary>The folders one test class made, in order, and which of them its running test made.</summary>
public sealed class ClassFolders
{
    readonly List<string> _paths = new();
    int _testStart;

    public bool Failed { get; private set; }

    public void Add(string path) { lock (_paths) _paths.Add(path); }

    public bool Holds(string path) { lock (_paths) return _paths.Contains(path); }

    public void TestStarting() { lock (_paths) _testStart = _paths.Count; }

    /// <summary>Marks the class failed and returns the line a failure message gets: the folders kept for a look.</summary>
    public string Fail()
    {
        Failed = true;
        lock (_paths)
        {
            var own = _paths.Skip(_testStart).Where(Exists).ToList();
            var earlier = _paths.Take(_testStart).Where(Exists).ToList();
            if (own.Count == 0 && earlier.Count == 0) return null;
            var line = "[kept for a look] this test's folders: " + (own.Count == 0 ? "none" : string.Join(", ", own));
            if (earlier.Count > 0) line += "; the class's earlier ones: " + string.Join(", ", earlier);
            return line;
        }
    }

    /// <summary>After the class: deletes its folders when none of its tests failed.</summary>
    public void Finish()
    {
        if (Failed) return;
        lock (_paths) foreach (var p in _paths) if (Exists(p)) TempFolders.Delete(p);
    }

    static bool Exists(string p) => Directory.Exists(p) || File.Exists(p);
}

/// <summary>
/// xunit's own framework, with each test class run inside its <see cref="ClassFolders"/>; named by every test
/// assembly (<c>[assembly: TestFramework("TestKit.TempFolderFramework", "TestKit")]</c>).
/// </summary>
public sealed class TempFolderFramework : XunitTestFramework
{
    public TempFolderFramework(IMessageSink sink) : base(sink)
    {
        TempFolders.SweepOlderThan(TimeSpan.FromDays(1), DateTime.UtcNow);
    }

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName)
        => new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    sealed class Executor : XunitTestFrameworkExecutor
    {
        public Executor(AssemblyName name, ISourceInformationProvider source, IMessageSink sink) : base(name, source, sink) { }

        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    sealed class AssemblyRunner : XunitTestAssemblyRunner
    {
        public AssemblyRunner(ITestAssembly assembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics,
                              IMessageSink execution, ITestFrameworkExecutionOptions options)
            : base(assembly, testCases, diagnostics, execution, options) { }

        protected override Task<RunSummary> RunTestCollectionAsync(IMessageBus bus, ITestCollection collection, IEnumerable<IXunitTestCase> testCases, CancellationTokenSource cts)
            => new CollectionRunner(collection, testCases, DiagnosticMessageSink, bus, TestCaseOrderer, new ExceptionAggregator(Aggregator), cts).RunAsync();
    }

    sealed class CollectionRunner : XunitTestCollectionRunner
    {
        readonly IMessageSink _diagnostics;

        public CollectionRunner(ITestCollection collection, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics, IMessageBus bus,
                                ITestCaseOrderer orderer, ExceptionAggregator aggregator, CancellationTokenSource cts)
            : base(collection, testCases, diagnostics, bus, orderer, aggregator, cts) { _diagnostics = diagnostics; }

        protected override async Task<RunSummary> RunTestClassAsync(ITestClass testClass, IReflectionTypeInfo @class, IEnumerable<IXunitTestCase> testCases)
        {
            var folders = new ClassFolders();
            TempFolders.Enter(folders);
            try
            {
                return await new XunitTestClassRunner(testClass, @class, testCases, _diagnostics, new NotingBus(MessageBus, folders), TestCaseOrderer,
                                                      new ExceptionAggregator(Aggregator), CancellationTokenSource, CollectionFixtureMappings).RunAsync();
            }
            finally { folders.Finish(); }
        }
    }

    /// <summary>Passes every message on; notes where a test starts and, in a failure's message, what is kept.</summary>
    sealed class NotingBus : IMessageBus
    {
        readonly IMessageBus _inner;
        readonly ClassFolders _folders;

        public NotingBus(IMessageBus inner, ClassFolders folders) { _inner = inner; _folders = folders; }

        public bool QueueMessage(IMessageSinkMessage message)
        {
            if (message is ITestStarting) _folders.TestStarting();
            else if (message is ITestFailed f)
            {
                var note = _folders.Fail();
                if (note != null && f.Messages.Length > 0)
                {
                    var messages = (string[])f.Messages.Clone();
                    messages[0] += "\n" + note;
                    message = new TestFailed(f.Test, f.ExecutionTime, f.Output, f.ExceptionTypes, messages, f.StackTraces, f.ExceptionParentIndices);
                }
            }
            else if (message is IFailureInformation) _folders.Fail();
            return _inner.QueueMessage(message);
        }

        public void Dispose() { }
    }
}
