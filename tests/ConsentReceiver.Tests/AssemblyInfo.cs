// A component's exception is logged and swallowed by the runtime, so every test fails on an error line it did not expect.
[assembly: Kestrane.Testing.FailOnUnexpectedErrors]
