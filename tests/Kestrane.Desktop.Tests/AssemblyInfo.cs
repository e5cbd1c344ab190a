// A component's exception is logged and swallowed by the runtime, so every test (its class's constructor and
// disposal included) fails on an error line it did not expect.
[assembly: Xunit.TestFramework(typeof(Kestrane.Testing.Watching.WatchedTestFramework))]
