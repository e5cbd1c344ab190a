using System.Diagnostics;
using System.Globalization;
using Kestrane.Engine.Core;
using Kestrane.Engine.Media.Gallery;
using Kestrane.Engine.Tests.Media.Gallery;

// Sweeps the album "Kestrane", as the app's start does, then saves the set of
// tests/Kestrane.Engine.Tests/Media/Gallery/GalleryCrashSet as "report" in it, again and again, until a test kills it. Given a step it kills itself just before that step of its saves (by number,
// counted from 1 over the whole run, sweeps included, or the first step of that name), as a kill at that moment would.
// Usage: GalleryCrashChild <pictures folder> <step to stop at: its number, 0 for none, or its name> <saves, 0 for no end>
if (args.Length != 3 || !int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out int saves))
{
    Console.Error.WriteLine("usage: GalleryCrashChild <pictures folder> <step to stop at: its number, 0 for none, or its name> <saves, 0 for no end>");
    return 2;
}

bool byNumber = int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int stopAt);

// Ends with the test that started it: the test's end of standard input closes when that process goes, even when
// it is killed, and the loop below would otherwise run on for ever.
new Thread(() =>
{
    while (Console.In.Read() >= 0)
    {
    }

    Environment.Exit(3);
}) { IsBackground = true }.Start();

var runtime = new Runtime(new FixedFrameClock(1f / 60f));
var saver = new GallerySaver(runtime, args[0]);
int step = 0;
saver.Step = name =>
{
    step++;
    Console.WriteLine($"step {step.ToString(CultureInfo.InvariantCulture)} {name}");
    if (byNumber ? step == stopAt : name == args[1])
    {
        Process.GetCurrentProcess().Kill();
    }
};

Console.WriteLine("ready");
await saver.Sweep(GalleryCrashSet.Album);
Console.WriteLine("swept");
for (int saved = 1; saves == 0 || saved <= saves; saved++)
{
    bool stored = false;
    await saver.Save(GalleryCrashSet.Files(), GalleryCrashSet.Album, GalleryCrashSet.Stem, (ok, _) => stored = ok);
    runtime.RunFrame();
    if (!stored)
    {
        Console.Error.WriteLine("a save failed");
        return 1;
    }

    Console.WriteLine("saved " + saved.ToString(CultureInfo.InvariantCulture));
}

return 0;
