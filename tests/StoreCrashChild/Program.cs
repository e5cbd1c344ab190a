using System.Globalization;
using Kestrane.Engine.Storage;

// Rewrites every key with the next generation number and flushes, over and over, until the crash test kills it.
// Each generation also writes a string key and sets or deletes a marker key, so one flush mixes both kinds and a
// delete. Long key names spread one flush over several pages of the file.
// Usage: StoreCrashChild <store file> <int key count> <key prefix>
if (args.Length != 3 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int keyCount))
{
    Console.Error.WriteLine("usage: StoreCrashChild <store file> <int key count> <key prefix>");
    return 2;
}

string[] keys = new string[keyCount];
for (int i = 0; i < keyCount; i++)
{
    keys[i] = args[2] + i.ToString(CultureInfo.InvariantCulture);
}

// Ends with the test that started it: the test's end of standard input closes when that process goes, even when
// it is killed (as a test host is on a time-out), and the loop below would otherwise run on for ever.
new Thread(() =>
{
    while (Console.In.Read() >= 0)
    {
    }

    Environment.Exit(3);
}) { IsBackground = true }.Start();

using var store = new SqliteKeyValueStore(args[0]);
int generation = store.GetInt(keys[0]);
Console.WriteLine("ready");
while (true)
{
    generation++;
    foreach (string key in keys)
    {
        store.SetInt(key, generation);
    }

    store.SetString("label", generation.ToString(CultureInfo.InvariantCulture));
    if (generation % 2 == 0)
    {
        store.SetInt("even", 1);
    }
    else
    {
        store.DeleteKey("even");
    }

    store.Flush();
    Console.WriteLine("flushed " + generation.ToString(CultureInfo.InvariantCulture));
}
