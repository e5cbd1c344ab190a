using Kestrane.Assessment.Flow;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Events;
using Kestrane.Engine.UI.Input;

namespace Kestrane.Desktop.Tests.App;

/// <summary>
/// Walks a new client through every page, modal and the saved report in one language, as a practitioner would,
/// and at every stop hands the shown layer (the open modal, else the whole canvas) to <see cref="Stopped"/>. With
/// <paramref name="products"/> the client has the longest name the client-name field keeps, the answers lead to the
/// two treatment-product panels and every area is chosen (the longest lists); otherwise a name of ordinary length,
/// the other panel and a few areas.
/// </summary>
internal sealed class PageTour(AppHarness app, string language, bool products = false)
{
    /// <summary>A stop: its name and the object whose texts are shown (the report's canvas for the report).</summary>
    public event Action<string, SceneObject>? Stopped;

    /// <summary>
    /// First names as long as the registration takes and a one-word surname longer than it takes, so the client-name
    /// field (first name, space, surname) cuts it at its limit, inside the surname.
    /// </summary>
    public const string LongName = "Maximiliane Annalena Friederike Josephine Theresia Charlotte Wilhelmina Adelheid Oberhollenzerschwarzenbachsteinhausenwaldkirchenhofmeisterfeldwiesenthalerbergmann";

    /// <summary>The client's name as the walk left it (with products, <see cref="LongName"/> cut at the field's limit).</summary>
    public string ClientName { get; private set; } = string.Empty;

    public void Walk()
    {
        Assert.True(Services.Get<LocalizationService>().TrySetLanguage(language), $"No language '{language}'.");
        app.Frames(3);
        Stop("landing");
        app.RunUntil(() => app.CurrentPage == "Registration", "the registration page");
        Stop("registration");

        // Each field left refused, with the longest hints: each keeps to its own room.
        foreach ((string field, string refused) in new[] { ("First Name", "Anna--Maria"), ("Surname", "Rossi2"), ("E-mail", "anna@-clinic.it") })
        {
            app.Type(field, refused);
            InputField input = app.Visible<InputField>(field);
            input.OnSelect();
            input.OnDeselect();
        }

        app.Frames(1);
        Stop("registration-hints");
        foreach (string field in new[] { "First Name", "Surname", "E-mail" })
        {
            app.Type(field, string.Empty);
        }

        app.Object("Privacy Notice").SetActive(true);
        Stop("privacy-notice");
        app.Keys(KeyCode.Escape);
        app.Register();

        Stop("welcome");
        app.Press("Language");
        Stop("language-list");
        app.Keys(KeyCode.Escape);
        // With products the longest name the field keeps, one word longer than any line: every page and the report
        // must place it.
        app.Type("Client Name", products ? LongName : "Giulia Bianchi");
        InputField client = app.Visible<InputField>("Client Name");
        Assert.True(!products || client.Text.Length == client.CharacterLimit, $"the field keeps {client.Text.Length} of the long name's letters");
        ClientName = client.Text;
        app.Press("Next");

        string[] profile = ["profile-gender", "profile-age", "profile-ethnic-group", "profile-phototype"];
        string[] answers = ["Answer 2", "Answer 3", "Answer 1", "Answer 4"];
        for (int i = 0; i < profile.Length; i++)
        {
            Stop(profile[i]);
            app.Choose(answers[i]);
            app.Press("Next");
        }

        app.RunUntil(() => app.IsPressable("Shot"), "the virtual camera's first frame");
        Stop("camera");
        app.Press("Shot");
        app.Frames(3);
        Stop("camera-review");
        app.Press("Next");

        Stop("ageing-bone");
        app.Press("Video");
        app.Frames(3);
        Stop("video");
        app.Keys(KeyCode.Escape);
        app.Frames(2);
        string[] allAreas = [.. Enumerable.Range(1, 6).Select(i => $"Area {i}")];
        (string Stop, string[] Choices)[] ageing =
        [
            ("ageing-bone", [products ? "Answer 1" : "Answer 2"]), ("ageing-tissue", ["Answer 3"]), ("ageing-fat-areas", products ? allAreas : ["Area 1", "Area 4"]),
            ("ageing-dermal", ["Answer 3"]), ("ageing-wrinkle-areas", products ? allAreas : ["Area 1", "Area 3", "Area 4", "Area 6"]),
        ];
        foreach ((string name, string[] choices) in ageing)
        {
            foreach (string choice in choices)
            {
                app.Choose(choice);
            }

            Stop(name + "-chosen");
            app.Press("Next");
        }

        Stop("summary");
        app.Press("Next");
        Stop("results");
        app.Press("Info derma");
        Stop("information-card");
        app.Keys(KeyCode.Escape);
        app.Frames(1);
        Assert.False(app.Object("Info Modal").ActiveInHierarchy);
        app.Press("Close App");
        Stop("unsaved-report");
        app.Keys(KeyCode.Escape);
        app.Press("Save Report");
        string album = Path.Combine(app.PicturesFolder, "Kestrane");
        app.RunUntil(() => Directory.Exists(album) && Directory.GetFiles(album, "*.jpg").Length == 1, "the report in the gallery");
        // The files land before the saver's answer reaches the main thread and shows the popup.
        app.RunUntil(() => app.Object("Report Popup").ActiveSelf, "the saved-report popup");
        app.Frames(2);

        // The saved-report popup is an opaque band over the page: its text is what shows there.
        Stopped?.Invoke("results-saved", app.Object("Report Popup"));
        Stopped?.Invoke("report", app.Object("Report"));
        app.Keys(KeyCode.Escape);
        app.Runtime.FindFirst<ClientIdleWatch>()!.Prompt();
        Stop("idle-prompt");
    }

    private void Stop(string name)
    {
        app.Frames(2);
        Stopped?.Invoke(name, ShownLayer());
    }

    /// <summary>The open modal (the one holding the keyboard), else the assessment's or the landing's canvas.</summary>
    private SceneObject ShownLayer()
    {
        List<FocusScope> scopes = app.Runtime.FindAll<FocusScope>();
        if (scopes.Count > 0)
        {
            return scopes[^1].SceneObject;
        }

        Canvas? assessment = app.Runtime.FindAll<Canvas>().Find(c => c.SceneObject.Name == "Assessment Canvas");
        return assessment?.SceneObject ?? app.Runtime.FindAll<Canvas>().Find(c => c.TargetCamera is null)!.SceneObject;
    }
}
