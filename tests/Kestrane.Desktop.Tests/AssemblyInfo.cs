// A component's exception is logged and swallowed by the runtime, so every test fails on an error line it did not expect.
// The consent submission's whole-app test is being rewritten; until it declares the errors it provokes, it is unwatched.
[assembly: Kestrane.Testing.FailOnUnexpectedErrors(Unwatched = ["Kestrane.Desktop.Tests.App.WalkthroughTests.A_receiver_that_is_down_for_the_first_seconds_still_gets_the_record_once"])]
