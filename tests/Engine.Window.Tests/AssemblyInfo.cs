// One window at a time: raylib has a single window per process, and the engine's statics follow one host.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// The window's OpenGL context belongs to the thread that made it: every test runs on the one test thread.
[assembly: TestFramework("PondHop.Tests.Shared.OneThreadTestFramework", "Engine.Window.Tests")]
