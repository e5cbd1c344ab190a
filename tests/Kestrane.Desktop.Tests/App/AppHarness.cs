using Kestrane.Assessment.Flow;
using Kestrane.Assessment.Network;
using Kestrane.Desktop.Scenes;
using Kestrane.Engine.Core;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Storage;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Events;
using Kestrane.Engine.UI.Input;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Desktop.Tests.App;

/// <summary>
/// The whole app without a window: the real services and scene builders over a headless renderer, a fixed
/// frame clock, scripted input, and temp folders for data and pictures. Controls are found by their object names.
/// </summary>
public sealed class AppHarness : IDisposable
{
    private readonly AppServices _services;

    public AppHarness(string dataFolder, string picturesFolder, IRenderBackend? backend = null)
    {
        DataFolder = dataFolder;
        PicturesFolder = picturesFolder;

        // A started app holds no client: nothing an earlier run in this process left in the record (a photo, answers).
        Kestrane.Assessment.Data.Database.ResetForTests();
        Runtime = new Runtime(new FixedFrameClock(0.1f));
        _services = AppServices.Start(Runtime, new DataPaths(dataFolder), Path.Combine(AppContext.BaseDirectory, "Assets"), picturesFolder);
        backend ??= new HeadlessRenderBackend(540, 960);
        Runtime.AddSystem(new UiSystem(backend, Input));
        Renderer = new RenderSystem(backend);
        Runtime.AddSystem(Renderer);
        Services.Set(Renderer);
        Services.Set(Fonts.Regular);
        Runtime.Scenes.Register(SceneNames.Boot, BootScene.Build);
        Runtime.Scenes.Register(SceneNames.Landing, LandingScene.Build);
        Runtime.Scenes.RegisterSteps(SceneNames.Assessment, AssessmentScene.Build);
        Runtime.Scenes.Load(SceneNames.Boot);
    }

    public Runtime Runtime { get; }

    /// <summary>The scripted keyboard and pointer.</summary>
    public ManualInputSource Input { get; } = new();

    /// <summary>The object that has the keyboard.</summary>
    public SceneObject? Selected => Runtime.FindFirst<EventSystem>()?.Selected;

    public RenderSystem Renderer { get; }

    public string DataFolder { get; }

    public string PicturesFolder { get; }

    public IKeyValueStore Store => Services.Get<IKeyValueStore>();

    /// <summary>The name of the page the page manager shows, once the assessment is up.</summary>
    public string? CurrentPage => Runtime.FindFirst<PageManager>()?._currentPage?.SceneObject.Name;

    public void RunUntil(Func<bool> condition, string what) => Kestrane.Testing.Frames.RunUntil(Runtime, condition, what);

    /// <summary>Lets the test log error lines containing <paramref name="fragment"/> (see <see cref="ErrorWatch"/>).</summary>
    public void ExpectError(string fragment) => ErrorWatch.Expect(fragment);

    public void Frames(int count) => Runtime.RunFrames(count);

    /// <summary>Presses the visible button on the object of this name.</summary>
    public void Press(string name)
    {
        Button button = Visible<Button>(name);
        Assert.True(button.IsInteractable(), $"'{name}' is not pressable.");
        button.Press();
        Runtime.RunFrame();
    }

    /// <summary>Presses "Save Report" and runs frames until the gallery saver has answered (the popup says so).</summary>
    public void SaveReport()
    {
        Label popupText = Object("Report Popup").FindDescendant("Text")!.GetComponent<Label>()!;
        popupText.Text = string.Empty;
        Press("Save Report");
        RunUntil(() => popupText.Text.Length > 0, "the gallery saver's answer");
    }

    /// <summary>
    /// A registered app on the welcome page, its data and pictures under <paramref name="root"/>, the virtual camera
    /// switched off in its settings so the camera page offers to go on without a photo
    /// (<see cref="AnswerEveryQuestionWithoutAPhoto"/>).
    /// </summary>
    public static AppHarness RegisteredWithoutCamera(string root)
    {
        AppHarness app = WithoutCamera(root);
        app.Register();
        return app;
    }

    /// <summary>A valid e-mail address of the most characters an address may have (254).</summary>
    public static readonly string longestMail = new string('m', 64) + "@" + new string('a', 63) + "." + new string('b', 63) + "." + new string('c', 58) + ".it";

    /// <summary>As <see cref="RegisteredWithoutCamera"/>, but on the registration page, for a test's own client.</summary>
    public static AppHarness WithoutCamera(string root)
    {
        string data = Path.Combine(root, "data");
        Directory.CreateDirectory(Path.Combine(data, "Settings"));
        File.WriteAllText(Path.Combine(data, "Settings", "CameraSettings.yaml"), "virtualCameraEnabled: false\n");
        var app = new AppHarness(data, Path.Combine(root, "pictures"));
        app.RunUntil(() => app.CurrentPage == "Registration", "the registration page");
        return app;
    }

    /// <summary>
    /// Fills the registration form for Anna Rossi, gives consent and continues. No consent service runs for the tests
    /// that register this way, so the submission's failed attempts are expected.
    /// </summary>
    public void Register()
    {
        ErrorWatch.Expect("One Trust Error");
        Type("First Name", "Anna");
        Type("Surname", "Rossi");
        Type("E-mail", "anna.rossi@clinic.it");
        Choose("Box");
        Press("Next");
    }

    /// <summary>
    /// From the welcome page through every question to the summary: the first answer of each, the first area on the
    /// area pages, and the camera page passed without a photo (the data folder's camera settings switch the virtual
    /// camera off, so that way is offered).
    /// </summary>
    public void AnswerEveryQuestionWithoutAPhoto()
    {
        Press("Next");
        foreach (string answer in new[] { "Answer 1", "Answer 1", "Answer 1", "Answer 1" })
        {
            Choose(answer);
            Press("Next");
        }

        Frames(2);
        Press("Continue Without Photo");
        foreach (string answer in new[] { "Answer 1", "Answer 1", "Area 1", "Answer 1", "Area 1" })
        {
            Choose(answer);
            Press("Next");
        }
    }

    /// <summary>
    /// From the welcome page to the results as <paramref name="clientName"/>: the first answer of each, the first area on
    /// the area pages, and a photo from the virtual camera, so the report carries a picture too, as most reports do.
    /// </summary>
    public void WalkToResultsWithAPhoto(string clientName)
    {
        RunUntil(() => CurrentPage == "Welcome", "the welcome page");
        Type("Client Name", clientName);
        Press("Next");
        foreach (string answer in new[] { "Answer 1", "Answer 1", "Answer 1", "Answer 1" })
        {
            Choose(answer);
            Press("Next");
        }

        RunUntil(() => IsPressable("Shot"), "the virtual camera's first frame");
        Press("Shot");
        RunUntil(() => Kestrane.Assessment.Data.Database.photoFrame is not null, "the photo to be taken");
        Frames(1); // the review's buttons wire themselves before their first frame
        Press("Next");
        Assert.Equal("Ageing", CurrentPage);
        foreach (string answer in new[] { "Answer 1", "Answer 1", "Area 1", "Answer 1", "Area 1" })
        {
            Choose(answer);
            Press("Next");
        }

        Press("Next");
        Assert.Equal("Results", CurrentPage);
    }

    /// <summary>Presses keys, one frame each.</summary>
    public void Keys(params KeyCode[] keys)
    {
        foreach (KeyCode key in keys)
        {
            Input.Key(key);
            Runtime.RunFrame();
        }
    }

    /// <summary>Types text in one frame.</summary>
    public void TypeKeys(string text)
    {
        Input.Type(text);
        Runtime.RunFrame();
    }

    /// <summary>The shown object of this name (a modal's root).</summary>
    public SceneObject Object(string name) =>
        Runtime.FindAll<Component>(includeInactive: true).Select(c => c.SceneObject).First(o => o.Name == name);

    /// <summary>
    /// After a page move: the keyboard is where the page shown starts it (its first question or main action, else its
    /// first control in reading order), and never on back.
    /// </summary>
    public void AssertFocusOnFirstControl()
    {
        // Two frames: the video modal, shown for a frame at load, holds the keyboard until its controller hides it.
        Runtime.RunFrames(2);
        Page page = Runtime.FindFirst<PageManager>()!._currSubPage ?? Runtime.FindFirst<PageManager>()!._currentPage!;
        SceneObject? first = Runtime.FindFirst<EventSystem>()!.StartIn(page.SceneObject);
        Assert.True(first is not null && ReferenceEquals(first, Selected), $"On '{page.SceneObject.Name}' the keyboard is on '{Selected?.Name ?? "nothing"}', not '{first?.Name}'.");
        Assert.NotEqual("Back", Selected!.Name);
    }

    /// <summary>The names of the controls whose focus ring draws now, wherever on the screen.</summary>
    public List<string> FocusShownOn() =>
        [.. Runtime.FindAll<FocusRing>().Where(r => r.SceneObject.ActiveInHierarchy && r.Source is { IsSelected: true } s && s.IsInteractable()).Select(r => r.Source!.SceneObject.Name)];

    public bool IsPressable(string name) => Visible<Button>(name).IsInteractable();

    /// <summary>The name of the sub-page shown, or null on a page without sub-pages.</summary>
    public string? CurrentSubPage
    {
        get
        {
            PageManager manager = Runtime.FindFirst<PageManager>()!;
            return manager._pageMap[manager._currentPage!].subPages?.FirstOrDefault(p => p!.SceneObject.ActiveInHierarchy)?.SceneObject.Name;
        }
    }

    /// <summary>Presses and releases the pointer on the middle of the visible control of this name, as a user's click.</summary>
    public void Click(string name)
    {
        Rect box = ((RectTransform)Visible<Selectable>(name).Transform).WorldRect;
        Input.Press(new System.Numerics.Vector2(box.X + (box.Width / 2f), box.Y + (box.Height / 2f)));
        Runtime.RunFrame();
        Input.Release();
        Runtime.RunFrame();
    }

    /// <summary>Presses Tab until the keyboard is on the object of this name; false when a whole round of Tabs never gets there.</summary>
    public bool TabTo(string name)
    {
        for (int i = 0; i < 24 && Selected?.Name != name; i++)
        {
            Keys(KeyCode.Tab);
        }

        return Selected?.Name == name;
    }

    /// <summary>Switches on the visible toggle on the object of this name (an answer tile, an area chip).</summary>
    public void Choose(string name)
    {
        Visible<Toggle>(name).IsOn = true;
        Runtime.RunFrame();
    }

    public void Type(string name, string text)
    {
        Visible<InputField>(name).Text = text;
        Runtime.RunFrame();
    }

    public T Visible<T>(string name)
        where T : Component
    {
        List<T> found = Runtime.FindAll<T>().FindAll(c => c.SceneObject.Name == name && c.SceneObject.ActiveInHierarchy);
        Assert.True(found.Count == 1, $"Expected one visible {typeof(T).Name} on '{name}', found {found.Count}.");
        return found[0];
    }

    /// <summary>Ends the app as a quit does: what the store holds stays, the running submission goes with the process.</summary>
    public void Dispose()
    {
        OneTrust.ResetForTests();
        Runtime.Quit();
        _services.Dispose();
    }
}
