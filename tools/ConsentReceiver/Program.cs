/*
 * Starts a consent receiver from the command-line arguments and waits until it shuts down.
 */
using Kestrane.ConsentReceiver;

ConsentReceiverOptions options = ConsentReceiverOptions.FromArgs(args);
// Disposed on leaving the program, even when a later line throws.
await using ConsentReceiverHost receiver = await ConsentReceiverHost.StartAsync(options).ConfigureAwait(false);
Console.WriteLine($"Consent receiver: POST {receiver.ConsentAddress} (records in {Path.GetFullPath(options.DatabasePath)}); Ctrl+C stops it.");
await receiver.WaitForShutdownAsync().ConfigureAwait(false);
