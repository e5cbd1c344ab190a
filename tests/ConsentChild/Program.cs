using Kestrane.Assessment.App;
using Kestrane.Assessment.Network;
using Kestrane.Engine.Core;
using Kestrane.Engine.Net;
using Kestrane.Engine.Storage;

// Starts the way the app does with a consent record left pending in the store by an earlier version (the single-record
// keys, which start-up takes into the queue), and lets the submission run until the record is accepted (exit 0) or
// its first attempt has failed (exit 1).
// Usage: ConsentChild <consent address> <template file> <store file>
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: ConsentChild <consent address> <template file> <store file>");
    return 2;
}

var runtime = new Runtime(new FixedFrameClock(0.25f));
runtime.MakeCurrent();
using var store = new SqliteKeyValueStore(args[2]);
store.SetString("name", "Aoife");
store.SetString("surname", "O'Brien");
store.SetString("email", "aoife.obrien@clinic.ie");
store.SetInt("isFormCompleted", 1);
store.Flush();
Services.Set<IKeyValueStore>(store);
using var http = new HttpService(runtime.MainThread);
Services.Set(http);
var settings = new ConnectionSettings
{
    Name = "ConnectionSettings",
    oneTrustBaseURL = args[0],
    oneTrustBodyTemplate = File.ReadAllText(args[1]),
    defaultRequestTimeout = 2,
};
runtime.Scenes.Register("Boot", scene =>
    scene.CreateObject("Managers").AddComponent<ManagerInitializer>(m => m.managerSettings = [settings]));
runtime.Scenes.Load("Boot");
bool Held() => store.HasKey("email") || ConsentQueue.CountHeld(store) > 0;
while (OneTrust.State is ConsentState.None or ConsentState.Sending && Held())
{
    runtime.RunFrame();
    Thread.Sleep(5);
}

Console.WriteLine(OneTrust.State);
return Held() ? 1 : 0;
