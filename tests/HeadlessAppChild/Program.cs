using System.Collections.Concurrent;
using System.Globalization;
using Kestrane.Assessment.Flow;
using Kestrane.Assessment.UI;
using Kestrane.Desktop;
using Kestrane.Desktop.Scenes;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.Storage;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Input;
using Kestrane.Engine.UI.Text;

// The app's own services and scenes without a window, in a process of its own, for tests that need the whole app where
// a test thread cannot take it (a mount namespace with a small disk) or that kill it. Frames run on a fixed clock, 0.1 s
// each, a few milliseconds apart. Commands come on standard input, one a line:
//   register <first name> <surname> <e-mail>   fills the registration form, gives consent and continues
//   language <name>                             switches the language, as the language list does
// What a practitioner would see is written to standard output whenever it changes:
//   page <name>                                 the page shown
//   consent-line <fits|overflows> <text>        the welcome page's consent line, and whether its text keeps to its rectangle
//   consent-line seen <text>                    then its text as drawn: each line's letters left to right, lines joined
//                                               by a space, invisible format characters left out
//   consent-line hidden
// The app quits (as "Close the app" does) when standard input closes.
// Usage: HeadlessAppChild <data folder> <pictures folder>
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: HeadlessAppChild <data folder> <pictures folder>");
    return 2;
}

var commands = new ConcurrentQueue<string>();
bool inputClosed = false;
new Thread(() =>
{
    while (Console.In.ReadLine() is string line)
    {
        commands.Enqueue(line);
    }

    Volatile.Write(ref inputClosed, true);
}) { IsBackground = true }.Start();

var runtime = new Runtime(new FixedFrameClock(0.1f));
using AppServices services = AppServices.Start(runtime, new DataPaths(args[0]), Path.Combine(AppContext.BaseDirectory, "Assets"), args[1]);
var backend = new HeadlessRenderBackend(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight);
runtime.AddSystem(new UiSystem(backend, new ManualInputSource()));
var renderer = new RenderSystem(backend);
runtime.AddSystem(renderer);
Services.Set(renderer);
Services.Set(Fonts.Regular);
runtime.Scenes.Register(SceneNames.Boot, BootScene.Build);
runtime.Scenes.Register(SceneNames.Landing, LandingScene.Build);
runtime.Scenes.RegisterSteps(SceneNames.Assessment, AssessmentScene.Build);
runtime.Scenes.Load(SceneNames.Boot);

string? page = null;
string? line = null;
while (!Volatile.Read(ref inputClosed) || !commands.IsEmpty)
{
    while (commands.TryDequeue(out string? command))
    {
        Obey(command);
    }

    runtime.RunFrame();
    Report(ref page, "page " + (runtime.FindFirst<PageManager>()?._currentPage?.SceneObject.Name ?? "none"));
    Report(ref line, ConsentLine());
    Thread.Sleep(5);
}

runtime.Quit();
return 0;

void Obey(string command)
{
    string[] words = command.Split(' ');
    switch (words[0])
    {
        case "register" when words.Length == 4:
            Visible<InputField>("First Name").Text = words[1];
            Visible<InputField>("Surname").Text = words[2];
            Visible<InputField>("E-mail").Text = words[3];
            runtime.RunFrame();
            Visible<Toggle>("Box").IsOn = true;
            runtime.RunFrame();
            Visible<Button>("Next").Press();
            break;
        case "language" when words.Length == 2:
            Services.Get<LocalizationService>().TrySetLanguage(words[1]);
            break;
        default:
            Console.Error.WriteLine($"unknown command: {command}");
            break;
    }
}

T Visible<T>(string name)
    where T : Component =>
    runtime.FindAll<T>().Single(c => c.SceneObject.Name == name && c.SceneObject.ActiveInHierarchy);

string ConsentLine()
{
    ConsentStatusLine? status = runtime.FindFirst<ConsentStatusLine>();
    if (status is null || !status._panel!.ActiveInHierarchy)
    {
        return "consent-line hidden";
    }

    Label text = status._text!;
    Rect box = text.RectTransform.WorldRect;
    TextLayout layout = text.Layout;
    bool fits = layout.Width <= box.Width + 1f && layout.Height <= box.Height + 1f;
    return $"consent-line {(fits ? "fits" : "overflows")} {text.ShownText}\nconsent-line seen {Seen(layout)}";
}

static string Seen(TextLayout layout)
{
    IEnumerable<string> lines = layout.Lines.Select(line => string.Concat(
        Enumerable.Range(line.Start, line.Length)
            .Where(i => char.GetUnicodeCategory(layout.Text[i]) != UnicodeCategory.Format)
            .OrderBy(layout.CharX)
            .Select(i => layout.Text[i])).Trim());
    return string.Join(' ', lines);
}

static void Report(ref string? last, string now)
{
    if (now != last)
    {
        last = now;
        Console.WriteLine(now);
    }
}
