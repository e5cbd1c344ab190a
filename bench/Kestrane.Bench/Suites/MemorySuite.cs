using System.Diagnostics;
using Kestrane.Bench.Hosting;
using Kestrane.Bench.Measuring;
using Kestrane.Engine.Scenes;

namespace Kestrane.Bench.Suites;

/// <summary>
/// Working set and managed heap (after a forced collection) once the app is up, and again after walking the whole
/// assessment several times in the same process: every profile and ageing sub-page answered, the report saved, then
/// the results page's "New client" button, which builds the assessment scene afresh.
/// </summary>
internal static class MemorySuite
{
    private const double GoalMegabytes = 10;

    public static void Run(int walkthroughs, string results)
    {
        using BenchWorld world = BenchWorld.Start(window: true);
        var flow = new AppFlow(world);
        flow.Boot();
        world.Runtime.RunFrames(60);
        (double ws0, double heap0) = Sample();

        var growth = new List<double>();
        for (int i = 0; i < walkthroughs; i++)
        {
            Walkthrough(world, flow);
            if (i >= walkthroughs / 2)
            {
                growth.Add(Sample().WorkingSet - ws0);
            }
        }

        world.Runtime.RunFrames(60);
        (double ws1, double heap1) = Sample();
        double grown = ws1 - ws0;
        ResultsFile.Append(results, new ResultRow(
            $"Working set after {walkthroughs} walkthroughs",
            "MB",
            Stat.Single(ws1),
            "working set after start",
            Stat.Single(ws0),
            $"growth < {GoalMegabytes} MB",
            null,
            grown < GoalMegabytes,
            $"growth {grown:0.0} MB; growth after each of the last walkthroughs {Stat.From(growth).Format("MB")}"));
        ResultsFile.Append(results, new ResultRow(
            $"Managed heap after {walkthroughs} walkthroughs",
            "MB",
            Stat.Single(heap1),
            "managed heap after start",
            Stat.Single(heap0),
            "–",
            null,
            null,
            $"growth {heap1 - heap0:0.00} MB"));
    }

    private static void Walkthrough(BenchWorld world, AppFlow flow)
    {
        Scene? previous = flow.Assessment;
        flow.GoTo("Profile");
        AnswerSubPages(world, flow, "Profile");
        AnswerSubPages(world, flow, "Ageing");
        flow.GoTo("Results");
        world.Runtime.RunFrames(3);
        flow.SaveReport();
        world.Runtime.RunFrames(3);
        flow.Press("New Client");
        flow.WaitForAssessment(previous);
        world.Runtime.RunFrames(3);
    }

    private static void AnswerSubPages(BenchWorld world, AppFlow flow, string page)
    {
        for (int guard = 0; guard < 10 && flow.OpenPage() == page; guard++)
        {
            flow.AnswerShown();
            world.Runtime.RunFrames(2);
            flow.Manager.NextPage();
            world.Runtime.RunFrames(2);
        }
    }

    private static (double WorkingSet, double Heap) Sample()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        double heap = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
        using Process self = Process.GetCurrentProcess();
        return (self.WorkingSet64 / 1048576.0, heap);
    }
}
