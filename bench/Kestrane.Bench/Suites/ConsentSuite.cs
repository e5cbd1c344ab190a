using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Kestrane.Assessment.App;
using Kestrane.Assessment.Network;
using Kestrane.Bench.Hosting;
using Kestrane.Bench.Measuring;
using Kestrane.ConsentReceiver;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Storage;

namespace Kestrane.Bench.Suites;

/// <summary>
/// The consent submission while the receiver is down: the app's real submission (shipped settings, real frame
/// clock, real HTTP) fails and retries every 2 seconds; the receiver comes up at a random moment of the retry period;
/// the figure is the time from the receiver listening to the app having stored "registered", over at least 10 runs,
/// judged by its 95th percentile. The budget is one retry period plus the request's own time (measured first with
/// the receiver up) plus one frame of the app's 60 per second.
/// </summary>
internal static class ConsentSuite
{
    private const double PeriodMilliseconds = 2000;
    private const double FrameMilliseconds = 1000.0 / 60;
    private const int LeastRuns = 10;
    private const string Mail = "bench.client@clinic.example";

    public static void Run(int runs, string results)
    {
        runs = Math.Max(runs, LeastRuns);
        using BenchWorld world = BenchWorld.Start(window: false);
        int port = FreePort();
        ConnectionSettings settings = world.Runtime.Assets.Get<ConnectionSettings>("ConnectionSettings");
        settings.oneTrustBaseURL = $"http://127.0.0.1:{port}{ConsentReceiverHost.ConsentPath}";
        world.Runtime.Scenes.Register("Consent", s => s.CreateObject("Managers").AddComponent<ManagerInitializer>(m => m.managerSettings = [settings]));
        world.Runtime.Scenes.Load("Consent");
        world.Runtime.RunFrames(2);
        IKeyValueStore store = Services.Get<IKeyValueStore>();
        string folder = Path.Combine(world.Root, "receiver");
        Directory.CreateDirectory(folder);

        var requestTimes = new List<double>();
        ConsentReceiverHost up = StartReceiver(port, folder).GetAwaiter().GetResult();
        for (int i = -1; i < runs; i++)
        {
            Fill(store);
            long start = Stopwatch.GetTimestamp();
            _ = new OneTrust();
            long stored = RunUntil(world, () => store.GetInt("isUserRegistered") == 1);
            if (i >= 0)
            {
                requestTimes.Add(Stopwatch.GetElapsedTime(start, stored).TotalMilliseconds);
            }
        }

        up.DisposeAsync().AsTask().GetAwaiter().GetResult();

        var recovery = new List<double>();
        var random = new Random(7);
        for (int i = 0; i < runs; i++)
        {
            Fill(store);
            using LogCapture capture = LogCapture.Begin();
            _ = new OneTrust();
            RunUntil(world, () => capture.Messages.Contains("One Trust Error : connection refused"));

            // The receiver comes back at a random point of the retry period.
            long wake = Stopwatch.GetTimestamp() + (long)(random.NextDouble() * PeriodMilliseconds / 1000 * Stopwatch.Frequency);
            RunUntil(world, () => Stopwatch.GetTimestamp() >= wake);
            Task<(ConsentReceiverHost Host, long Listening)> starting = Task.Run(async () =>
            {
                ConsentReceiverHost host = await StartReceiver(port, folder).ConfigureAwait(false);
                return (host, Stopwatch.GetTimestamp());
            });
            long stored = RunUntil(world, () => store.GetInt("isUserRegistered") == 1);
            (ConsentReceiverHost receiver, long listening) = starting.GetAwaiter().GetResult();
            recovery.Add(Stopwatch.GetElapsedTime(listening, stored).TotalMilliseconds);
            receiver.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }

        Stat request = Stat.From(requestTimes);
        Stat recovered = Stat.From(recovery);
        double p95 = Percentile(recovery, 0.95);
        double budget = PeriodMilliseconds + request.Median + FrameMilliseconds;
        ResultsFile.Append(results, new ResultRow(
            "Consent under faults: receiver up → record stored, 95th percentile",
            "ms",
            Stat.Single(p95),
            "retry period 2000 ms + the request's own time + one frame",
            Stat.Single(budget),
            "95th percentile ≤ budget",
            null,
            p95 <= budget,
            $"all runs {recovered.Format("ms")}"));
        ResultsFile.Append(results, new ResultRow("Consent request's own time (receiver up)", "ms", request, "–", default, "–", null, null, "information"));
    }

    /// <summary>The nearest-rank percentile.</summary>
    private static double Percentile(List<double> values, double fraction)
    {
        double[] sorted = [.. values.Order()];
        int rank = (int)Math.Ceiling(fraction * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    private static Task<ConsentReceiverHost> StartReceiver(int port, string folder) =>
        ConsentReceiverHost.StartAsync(new ConsentReceiverOptions
        {
            Port = port,
            DatabasePath = Path.Combine(folder, $"consent-{Guid.NewGuid():N}.db"),
            EnableAdmin = false,
        });

    /// <summary>As the registration form leaves the store: this client's record queued, the form completed.</summary>
    private static void Fill(IKeyValueStore store)
    {
        store.SetInt("isFormCompleted", 1);
        store.SetInt("isUserRegistered", 0);
        ConsentQueue.SetCurrentClient(store, ConsentQueue.Add(store, new PendingConsent("Bench", "Client", Mail)));
        store.Flush();
    }

    /// <summary>Frames with a short pause each (as a real frame loop has) until the condition holds; returns when.</summary>
    private static long RunUntil(BenchWorld world, Func<bool> condition)
    {
        var guard = Stopwatch.StartNew();
        while (!condition())
        {
            if (guard.Elapsed.TotalSeconds > 30)
            {
                throw new TimeoutException("The consent submission did not finish within 30 s.");
            }

            world.Runtime.RunFrame();
            Thread.Sleep(1);
        }

        return Stopwatch.GetTimestamp();
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
