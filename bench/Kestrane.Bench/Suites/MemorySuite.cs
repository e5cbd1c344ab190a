/*
 * Drives the app through repeated full walkthroughs in one process and samples memory between
 * them, to show whether it keeps growing. The sample after the first walkthrough is the reference
 * for the later ones, which keeps one-time loading out of the verdict. Each walkthrough ends by
 * waiting for a new assessment scene, from which the next one starts. Three rows are appended at
 * the end, and only the working-set growth is judged against a goal.
 */
using System.Diagnostics;
using Kestrane.Bench.Hosting;
using Kestrane.Bench.Measuring;
using Kestrane.Engine.Scenes;

namespace Kestrane.Bench.Suites;

/// <summary>
/// Working set and managed heap (after a forced collection) once the app is up, after the first walkthrough (which
/// makes what every later one reuses), and after each further walkthrough in the same process: every profile and
/// ageing sub-page answered, the report saved, then the results page's "New client" button, which builds the
/// assessment scene afresh. The goal is on the growth over the walkthroughs after the first.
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
        (double wsStart, double heapStart) = Sample();
        Walkthrough(world, flow);
        (double wsFirst, double heapFirst) = Sample();

        var each = new List<double>();
        // Each entry is the change since the preceding sample, not since the reference: 200 MB
        // after the first walkthrough, then 203 and 204, gives 3 and 1.
        double previous = wsFirst;
        for (int i = 0; i < walkthroughs; i++)
        {
            Walkthrough(world, flow);
            double ws = Sample().WorkingSet;
            each.Add(ws - previous);
            previous = ws;
        }

        world.Runtime.RunFrames(60);
        (double wsEnd, double heapEnd) = Sample();
        // Taken from the last sample, after 60 more frames, so it can differ from the sum of the
        // single growths. A shrinking working set gives a negative figure, which meets the goal.
        double grown = wsEnd - wsFirst;
        double firstGrowth = wsFirst - wsStart, firstHeap = heapFirst - heapStart;
        ResultsFile.Append(results, new ResultRow(
            $"Working set after {walkthroughs} more walkthroughs",
            "MB",
            Stat.Single(wsEnd),
            "working set after the first walkthrough",
            Stat.Single(wsFirst),
            $"growth < {GoalMegabytes} MB",
            null,
            grown < GoalMegabytes,
            $"growth {grown:0.0} MB; growth of each walkthrough {Stat.From(each).Format("MB")}"));
        ResultsFile.Append(results, new ResultRow(
            $"Managed heap after {walkthroughs} more walkthroughs",
            "MB",
            Stat.Single(heapEnd),
            "managed heap after the first walkthrough",
            Stat.Single(heapFirst),
            "–",
            null,
            null,
            $"growth {heapEnd - heapFirst:0.00} MB"));
        ResultsFile.Append(results, new ResultRow(
            "Working set after the first walkthrough",
            "MB",
            Stat.Single(wsFirst),
            "working set once the app is up",
            Stat.Single(wsStart),
            "–",
            null,
            null,
            $"growth {firstGrowth:0.0} MB: managed heap {firstHeap:0.0} MB, the rest native: every picture at every size shown, the text faces of every size, GPU copies of both on the software renderer, the report's target and read-back"));
    }

    private static void Walkthrough(BenchWorld world, AppFlow flow)
    {
        // Read before the "New Client" press replaces the scene, because the wait after that press
        // is given the old one.
        Scene? previous = flow.Assessment;
        flow.GoTo("Profile");
        AnswerSubPages(world, flow, "Profile");
        // No GoTo is needed here: stepping past the last profile sub-page is what opens this page.
        // If it is not open, the call does nothing.
        AnswerSubPages(world, flow, "Ageing");
        AppFlow.SetPhoto();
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
        // The loop ends as soon as NextPage leads to a different page; the guard caps it at ten
        // steps should the page never change.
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
        // The first collection finds unreachable objects with finalizers, the wait lets those
        // finalizers run, and the second collection frees what they held. The working set is read
        // only after this, in units of 1048576 bytes: 52428800 bytes gives 50.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        double heap = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
        using Process self = Process.GetCurrentProcess();
        return (self.WorkingSet64 / 1048576.0, heap);
    }
}
