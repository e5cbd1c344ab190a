/*
 * Tests saving an assessment report as a picture, from the press through loading, layout, drawing,
 * reading back and encoding to the gallery saver's answer and the popup. Build makes the scene,
 * SaveAndHand presses save and runs frames until the recording saver holds the report, and the
 * saver answers at once or when a test tells it to. Tests about files and threads register a real
 * GallerySaver on a temporary folder before calling Build. The services and the Database record
 * are static, while the scene fields are filled anew by each Build.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Flow;
using Kestrane.Assessment.Results;
using Kestrane.Engine.Core;
using Kestrane.Engine.Imaging;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Media.Gallery;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Layout;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.Tests.Results;

/// <summary>
/// Services and Database are static, so these tests must not run beside others that set them. The
/// collection keeps its classes from running in parallel.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class ReportSavePictureTests : IDisposable
{
    /// <summary>
    /// Local time one hour ahead of UTC, where it is 13:05:09. File names with 14 in them therefore
    /// show that the local time was used.
    /// </summary>
    private static readonly DateTimeOffset at = new(2024, 1, 31, 14, 5, 9, TimeSpan.FromHours(1));

    private readonly AssessmentWorld _world = new();
    private readonly HeadlessRenderBackend _backend = new(540, 960);
    private readonly RecordingGallerySaver _saver = new();
    /// <summary>
    /// One line for each Load call of a child made by Probe, in the order the calls came.
    /// </summary>
    private readonly List<string> _calls = [];
    private ReportSavePicture _report = null!;
    private SceneObject _popup = null!;
    private Label _popupText = null!;
    private Button _openDocument = null!;
    private Kestrane.Engine.Rendering.Camera _camera = null!;
    /// <summary>
    /// Build hands it to the report, which frees it when removed. It is nullable so that a test can
    /// build a report without a target.
    /// </summary>
    private RenderTexture? _target = new(320, 200);

    /// <summary>
    /// xUnit makes a new instance for each case, so each one starts with its own backend and saver.
    /// A test wanting another saver replaces it before Build.
    /// </summary>
    public ReportSavePictureTests()
    {
        Services.Set(new RenderSystem(_backend));
        Services.Set<IGallerySaver>(_saver);
        ResultsTerms.Register(_world.Store);
    }

    public void Dispose()
    {
        // Still needed when a test has given the report another target, as the report then no
        // longer holds this one.
        _target?.Dispose();
        _world.Dispose();
    }

    [Fact]
    public void Saving_refreshes_the_shown_loaders_then_stores_a_jpeg_of_the_target_size_in_the_album()
    {
        Build();
        Database.userName = "Anna";
        // Build leaves both objects active, so it is the report that hides them when it is
        // created.
        Assert.False(_camera.SceneObject.ActiveSelf || _popup.ActiveSelf);

        SaveAndHand();

        // The child named Hidden is missing from the list: inactive loaders are passed over, and
        // the others run in child order before anything is drawn.
        Assert.Equal(["First.Load before render", "Second.Load before render"], _calls);
        Assert.Equal(1, _backend.TargetCount);
        Assert.True(_camera.SceneObject.ActiveSelf);
        Assert.Same(_target, _camera.TargetTexture);
        (byte[] bytes, string album, string fileName) = Assert.Single(_saver.Saves);
        Assert.Equal(("Kestrane", "kestrane-assessment-Anna-20240131-14:05:09.jpg"), (album, fileName));
        using Texture picture = TextureCodec.Decode(bytes);
        Assert.Equal((320, 200), (picture.Width, picture.Height));
        // A JPEG stream starts with these two bytes, so this checks the format apart from the
        // file's extension.
        Assert.Equal([0xFF, 0xD8], bytes[..2]);
        using var rendered = new Texture(320, 200);
        // Reads the same target again for a reference picture. Encoding it at the same quality
        // must give the same bytes, which ties the stored file to what was drawn.
        _backend.ReadPixels(_target!, rendered);
        Assert.Equal(TextureCodec.EncodeJpeg(rendered, 75), bytes); // what was rendered, at the report's quality of 75

        // The next client's report, on a target of another size, is read back at its own size; each loader loads once a save.
        using var smaller = new RenderTexture(160, 100);
        // Swapped between two saves of one report, so the read-back size has to come from the
        // target at each save and not from the first one.
        _report._rt = smaller;
        _calls.Clear();
        SaveAndHand();
        using Texture second = TextureCodec.Decode(_saver.Saves[^1].Bytes);
        Assert.Equal((160, 100), (second.Width, second.Height));
        Assert.Equal(["First.Load after render", "Second.Load after render"], _calls);
    }

    [Fact]
    public void Removing_the_report_frees_its_target_and_a_late_answer_then_changes_nothing()
    {
        Build();
        _saver.AnswerAtOnce = null;
        SaveAndHand();

        _world.Runtime.Destroy(_report.SceneObject);
        // For a living report this answer would set the failure text and show the popup. The frame
        // after it lets any deferred work run before the checks.
        _saver.Answer(false);
        _world.Runtime.RunFrame();

        Assert.True(_target!.IsDisposed);
        Assert.Equal(string.Empty, _popupText.Text);
        Assert.False(_popup.ActiveSelf);
    }

    [Fact]
    public void Each_save_reads_back_into_a_picture_of_its_own_freed_once_encoded()
    {
        Build();
        SaveAndHand();
        // LastReadBack is static and replaced by each save, so the first picture has to be taken
        // before the second press.
        Texture first = ReportSavePicture.LastReadBack!;
        SaveAndHand();

        Assert.NotSame(first, ReportSavePicture.LastReadBack);
        // The recording saver asks for the bytes inside its Save call, so both pictures have been
        // encoded by now and must be freed.
        Assert.Equal((true, true), (first.IsDisposed, ReportSavePicture.LastReadBack!.IsDisposed));
        Assert.Equal(2, _saver.Saves.Count);
    }

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    public void A_save_that_succeeds_marks_the_record_saved_as_it_stood_at_the_save(bool success, bool changedBeforeTheAnswer, bool unsaved)
    {
        Build();
        Database.age = 2;
        _saver.AnswerAtOnce = null;
        SaveAndHand();
        if (changedBeforeTheAnswer)
        {
            // The report handed over had age 2. The answer marks that state as saved, so with age
            // 3 the record still counts as unsaved although the save succeeded.
            Database.age = 3;
        }

        _saver.Answer(success);

        Assert.Equal(unsaved, Database.HasUnsavedReport());
    }

    /// <summary>
    /// Each row after the first changes one condition: the viewer cannot open files, there is no
    /// viewer, the save fails, or there is no document. Any one of them is enough to withhold the
    /// offer.
    /// </summary>
    public static TheoryData<bool, bool, string, bool> OpenOffers() => new()
    {
        { true, true, "available", true },
        { true, true, "unavailable", false },
        { true, true, "none", false },
        { true, false, "available", false },
        { false, true, "available", false },
    };

    [Theory]
    [MemberData(nameof(OpenOffers))]
    public void The_popup_offers_to_open_the_saved_document_only_with_a_viewer_and_opening_hands_it_its_path(bool withDocument, bool success, string viewer, bool offered)
    {
        var viewerFake = new RecordingViewer(viewer == "available");
        // With "none" no viewer is registered at all, unlike "unavailable", where one is
        // registered but says it cannot open files.
        if (viewer != "none")
        {
            Services.Set<IFileViewer>(viewerFake);
        }

        Build(withDocument ? new FakeDocument() : null);
        _saver.AnswerAtOnce = success;

        SaveAndHand();

        Assert.Equal((true, offered), (_popup.ActiveSelf, _openDocument.SceneObject.ActiveSelf));
        if (offered)
        {
            _openDocument.Press();
            // The viewer must get the document's path and not the JPEG's, which comes first in the
            // saver's answer. The user name is empty here, so two hyphens meet in the file name.
            Assert.Equal(["/pictures/Kestrane/kestrane-assessment--20240131-14:05:09.pdf"], viewerFake.Opened);
            Assert.False(_popup.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(true, "Report saved in /pictures/Kestrane")]
    [InlineData(false, "Report not saved")]
    public void A_save_spread_over_frames_tells_its_outcome_and_marks_the_record_only_once_the_saver_answers(bool success, string text)
    {
        Build();
        Database.age = 2;
        _saver.AnswerAtOnce = null;

        // Pressed directly, since SaveAndHand would run the frames whose work is being checked
        // here.
        _report.Save();
        Assert.Empty(_saver.Saves); // the press's frame only loads and lays the report out
        int frames = Frames.RunUntil(_world.Runtime, () => _saver.Saves.Count == 1, "the report handed to the saver");
        // Four more frames without an answer show that passing time alone brings neither the popup
        // nor the saved mark.
        _world.Runtime.RunFrames(4);

        Assert.InRange(frames, 2, 3);
        Assert.Equal((false, string.Empty, true), (_popup.ActiveSelf, _popupText.Text, Database.HasUnsavedReport()));
        _saver.Answer(success);
        Assert.Equal((true, text, !success), (_popup.ActiveSelf, _popupText.Text, Database.HasUnsavedReport()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Preparing_the_report_draws_it_once_and_stores_nothing_and_a_press_meanwhile_still_saves(bool pressMeanwhile)
    {
        Build();
        Database.age = 2;

        // Loads at once, in the same frame as the call, and leaves the drawing to later frames.
        _report.Prepare();
        Assert.Equal(["First.Load before render", "Second.Load before render"], _calls);
        if (pressMeanwhile)
        {
            // The press comes before any frame has run, so the preparation is still under way. It
            // must neither swallow the press nor keep the report from being stored.
            SaveAndHand();
            Assert.Equal((true, false), (_popup.ActiveSelf, Database.HasUnsavedReport()));
            return;
        }

        Frames.RunUntil(_world.Runtime, () => _backend.TargetCount == 1, "the report drawn ahead");
        // Extra frames after the drawing, so that a report wrongly handed over late would still be
        // counted below.
        _world.Runtime.RunFrames(5);

        Assert.Equal((1, 0, false, true), (_backend.TargetCount, _saver.Saves.Count, _popup.ActiveSelf, Database.HasUnsavedReport()));
        SaveAndHand();
        Assert.Equal((true, false), (_popup.ActiveSelf, Database.HasUnsavedReport()));
    }

    [Fact]
    public void A_press_while_a_save_runs_saves_nothing_more_and_a_press_after_its_answer_saves_again()
    {
        Build();
        _saver.AnswerAtOnce = null;

        _report.Save();
        _world.Runtime.RunFrame();
        // Pressed while the report is still being drawn. The next press comes after the hand-over
        // but before the answer, so a save counts as running from its press until it is answered.
        _report.Save();
        Frames.RunUntil(_world.Runtime, () => _saver.Saves.Count == 1, "the report handed to the saver");
        _report.Save();
        _world.Runtime.RunFrames(5);
        Assert.Single(_saver.Saves);

        _saver.Answer(true);
        // The answer has ended the first save, so this press is taken. Were it still ignored, the
        // wait inside would never be met.
        SaveAndHand();
        Assert.Equal(2, _saver.Saves.Count);
    }

    [Fact]
    public void A_report_hidden_before_its_save_is_handed_over_stores_nothing_and_the_next_press_saves()
    {
        Build();

        _report.Save();
        // Hidden in the frame of the press, before the report reaches the saver, which drops the
        // save altogether. Hiding after the hand-over is different: the answer then still sets the
        // text.
        _report.SceneObject.SetActive(false);
        _world.Runtime.RunFrames(5);
        Assert.Empty(_saver.Saves);
        Assert.False(_popup.ActiveSelf);

        // The dropped save must not go on counting as running, or this press would be ignored.
        _report.SceneObject.SetActive(true);
        SaveAndHand();
        Assert.Equal((true, "Report saved in /pictures/Kestrane"), (_popup.ActiveSelf, _popupText.Text));
    }

    [Fact]
    public void A_report_removed_while_its_picture_is_encoded_is_still_stored_whole_without_a_popup_and_its_picture_freed_after()
    {
        string root = Path.Combine(Path.GetTempPath(), "kestrane-report-" + Guid.NewGuid().ToString("N"));
        // Two signals control the encoder: encoding tells the test that it has started, and
        // release lets it finish. Between them the test can remove the report at a known moment.
        using var release = new ManualResetEventSlim();
        using var encoding = new ManualResetEventSlim();
        try
        {
            // The encoder has to run off the main thread here, as it blocks while this test goes
            // on running frames.
            Services.Set<IGallerySaver>(new GallerySaver(_world.Runtime, root));
            Build();
            Database.age = 2;
            Color4? seenAtTheEnd = null;
            // Set after Build, which creates the report, and before the press that uses it.
            _report.Encoder = picture =>
            {
                picture.Fill(Color4.White); // what was drawn
                encoding.Set();
                // Holds the worker until the report is gone. The token ends the wait if the test
                // run is cancelled.
                release.Wait(TestContext.Current.CancellationToken);
                // Read after the report was removed. White here means the picture had not been
                // freed or changed under the encoder.
                seenAtTheEnd = picture.GetPixel(10, 10);
                return TextureCodec.EncodeJpeg(picture, ReportSavePicture.JpegQuality);
            };

            _report.Save();
            Frames.RunUntil(_world.Runtime, () => encoding.IsSet, "the encoder to start");
            _world.Runtime.Destroy(_report.SceneObject);
            _world.Runtime.RunFrame();
            release.Set();
            string album = Path.Combine(root, "Kestrane");
            // The folder is checked first because listing a missing one throws. The file can
            // appear before the picture is freed, so both are awaited.
            Frames.RunUntil(_world.Runtime, () => Directory.Exists(album) && Directory.GetFiles(album).Length == 1 && IsFreed(), "the report's file and the freeing");
            _world.Runtime.RunFrames(2);

            Assert.Equal(Color4.White, seenAtTheEnd);
            using Texture stored = TextureCodec.Decode(File.ReadAllBytes(Directory.GetFiles(album)[0]));
            Assert.Equal(Color4.White, stored.GetPixel(10, 10));
            // The file is stored, yet the record stays unsaved and no text is set, because the
            // report that would handle the answer is gone.
            Assert.Equal((false, string.Empty, true), (_popup.ActiveSelf, _popupText.Text, Database.HasUnsavedReport()));
        }
        finally
        {
            // Lets the worker go even when an assertion failed earlier, so it is not left waiting
            // while the folder is deleted. Setting the event twice does no harm.
            release.Set();
            Directory.Delete(root, recursive: true);
        }

        static bool IsFreed() => ReportSavePicture.LastReadBack!.IsDisposed;
    }

    [Fact]
    public void A_picture_that_cannot_be_encoded_stores_nothing_and_the_failure_is_shown()
    {
        string root = Path.Combine(Path.GetTempPath(), "kestrane-report-" + Guid.NewGuid().ToString("N"));
        try
        {
            Services.Set<IGallerySaver>(new GallerySaver(_world.Runtime, root));
            // The document itself could be written. It is included to show that a failed picture
            // keeps the whole set from being stored.
            Build(new FakeDocument());
            Database.age = 2;
            _report.Encoder = _ => throw new InvalidDataException("no encoder");

            _report.Save();
            Frames.RunUntil(_world.Runtime, () => _popupText.Text.Length > 0, "the saver's answer");

            Assert.Equal((true, "Report not saved", true), (_popup.ActiveSelf, _popupText.Text, Database.HasUnsavedReport()));
            // Searches every folder below the root, so a file left half-way or under another name
            // would be found too.
            Assert.Empty(Directory.GetFiles(root, "*", SearchOption.AllDirectories));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_texts_loaded_for_the_report_are_laid_out_before_the_picture_is_taken()
    {
        Build();
        SceneObject body = _report.SceneObject.CreateChild("Body", new RectTransform { SizeDelta = new Vector2(320f, 200f) });
        // With forced expansion the group would share out spare height, and the date's position
        // would no longer follow from the name's height alone.
        body.AddComponent<VerticalLayoutGroup>(g => g.ChildForceExpandHeight = false);
        SceneObject name = body.CreateChild("Name", new RectTransform());
        LayoutElement nameSize = name.AddComponent<LayoutElement>(e => e.PreferredHeight = 20f);
        // The height grows from 20 to 120 only when the save loads the report, so a layout made
        // earlier is out of date by then.
        name.AddComponent<LoadProbe>(p => p.OnLoad = () => nameSize.PreferredHeight = 120f); // a name of several lines
        RectTransform date = (RectTransform)body.CreateChild("Date", new RectTransform()).AddComponent<LayoutElement>(e => e.PreferredHeight = 20f).Transform;

        SaveAndHand();

        // The body is 200 high around its centre, so its top is at 100 and the date starts at 100
        // - 120 = -20. With the old height of 20 it would be at 80.
        Assert.Equal(100f - 120f, date.WorldRect.YMax, 3); // right under the name, from the body's top
    }

    [Fact]
    public void An_answer_while_the_report_is_hidden_sets_the_text_without_showing_the_popup()
    {
        Build();
        _saver.AnswerAtOnce = null;
        SaveAndHand();
        // Hidden after the hand-over, so the save is no longer dropped and its answer still
        // arrives.
        _report.SceneObject.SetActive(false);
        using LogCapture capture = LogCapture.Begin();

        _saver.Answer(false);
        _world.Runtime.RunFrames(2);

        Assert.Equal("Report not saved", _popupText.Text);
        Assert.False(_popup.ActiveSelf);
        Assert.DoesNotContain(capture.Lines, l => l.Level == LogLevel.Warning);
    }

    [Theory]
    [InlineData("Anna", 14, "kestrane-assessment-Anna-20240131-14:05:09")]
    [InlineData("", 14, "kestrane-assessment--20240131-14:05:09")]
    [InlineData("Zoë", 9, "kestrane-assessment-Zoë-20240131-09:05:09")]
    [InlineData("Anna", 23, "kestrane-assessment-Anna-20240131-23:05:09")]
    public void The_file_name_has_the_user_and_the_24_hour_time_whatever_the_culture(string user, int hour, string expected)
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        // GetCultureInfo returns a read-only culture, and only a clone lets its separator be
        // changed.
        var dotted = (CultureInfo)CultureInfo.GetCultureInfo("en-US").Clone();
        // In a custom date format ":" stands for the culture's separator, so a name built with the
        // current culture would read 14.05.09.
        dotted.DateTimeFormat.TimeSeparator = ".";
        CultureInfo.CurrentCulture = dotted;
        try
        {
            var time = new DateTimeOffset(2024, 1, 31, hour, 5, 9, TimeSpan.Zero);
            Assert.Equal(expected, ReportSavePicture.BuildFileName(user, time));
        }
        finally
        {
            // The culture belongs to the thread, which later tests may use again.
            CultureInfo.CurrentCulture = before;
        }
    }

    // The longest names the client-name field takes (first name, space and surname) in each shipped script, with letters of several code points
    // where the script has them (marks that do not compose), each repeated to the limit. Greek, Cyrillic, Arabic and
    // Chinese take more bytes than the file name has room for (the Cyrillic and Arabic ones as single words, as
    // the field allows); the Latin and Vietnamese ones fit whole.
    private static readonly Dictionary<string, string> longestNames = new()
    {
        ["Latin"] = Longest("Zoë Łukasiewicz-Ó'Brien Spın\u0308ał Ḱarḗn ", 'a'),
        ["Greek"] = Longest("Ἀλεξάνδρα-Ἰωαννίδου Ὑψηλάντου-Ἀθανασίου ", 'α'),
        ["Cyrillic"] = Longest("Йо\u0301рдановаЁлкинаВлади\u0301мировна", 'а'),
        ["Vietnamese"] = Longest("Nguyễn Thị Hồng Nhung Trần Ngọc Ánh ", 'a'),
        ["Arabic"] = Longest("عَبْدُالرَّحْمٰنِمُحَمَّدٌ", 'ب'),
        ["CJK"] = Longest("欧阳娜娜 か\u309Aな 김민준 李小龍 ", '娜'),
    };

    /// <summary>
    /// A case carries only the script's key, and the test looks the name up in the map.
    /// </summary>
    public static TheoryData<string> Scripts => new(longestNames.Keys);

    // The name and each of its ends (its letters from the second on, the third on, ...): the cut falls at every place
    // in the text, inside a letter of several code points too, and the shorter ends are kept whole.
    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_name_of_any_length_in_any_script_is_cut_between_letters_and_never_the_time(string script)
    {
        // Split into text elements, each a letter as a reader sees it, which may be several chars
        // long.
        string[] all = [.. TextElements(longestNames[script])];
        // Checks the test data first: the name must have exactly the field's greatest length and
        // be one the field accepts.
        Assert.Equal((EntryRules.MaxFullNameLength, EntryProblem.none), (string.Concat(all).Length, EntryRules.CheckName(string.Concat(all)))); // a name the field takes
        const string Time = "-20240131-14:05:09";
        for (int first = 0; first < all.Length; first++)
        {
            string[] letters = all[first..];
            string stem = ReportSavePicture.BuildFileName(string.Concat(letters), at);

            Assert.StartsWith(ReportSavePicture.FilePrefix, stem, StringComparison.Ordinal);
            Assert.EndsWith(Time, stem, StringComparison.Ordinal);
            // The limit counts UTF-8 bytes, not chars, so a Greek or Chinese name reaches it with
            // fewer letters than a Latin one.
            Assert.InRange(Encoding.UTF8.GetByteCount(stem), 0, GalleryName.MaxStemBytes);
            string kept = stem[ReportSavePicture.FilePrefix.Length..^Time.Length];
            int count = 0;
            // Counts the whole letters that fit in the kept part. If the cut fell inside a letter,
            // these would add up to less than the kept text and the comparison below would fail.
            for (int length = 0; count < letters.Length && length + letters[count].Length <= kept.Length; count++)
            {
                length += letters[count].Length;
            }

            Assert.Equal(string.Concat(letters.Take(count)), kept); // whole letters from the name's start

            // Cut no shorter than it must be (a space it ends on goes, with the letters after it).
            int next = count;
            // Steps over spaces after the cut, since a name that would end on a space loses it.
            // The next letter is then tried together with those spaces.
            while (next < letters.Length && letters[next] == " ")
            {
                next++;
            }

            // Either nothing but spaces was left out, or one more letter would have pushed the
            // name past the limit. Anything else means it was cut too early.
            Assert.True(
                next == letters.Length || Encoding.UTF8.GetByteCount(ReportSavePicture.FilePrefix + string.Concat(letters.Take(next + 1)) + Time) > GalleryName.MaxStemBytes,
                $"A letter more of the name from its letter {first} on would have fitted.");
        }
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Two_reports_of_the_longest_name_within_a_second_are_both_stored_under_the_whole_name_built_for_them(string script)
    {
        string root = Path.Combine(Path.GetTempPath(), "kestrane-report-" + Guid.NewGuid().ToString("N"));
        try
        {
            Services.Set<IGallerySaver>(new GallerySaver(_world.Runtime, root));
            Build();
            Database.userName = longestNames[script];

            _report.Save();
            Frames.RunUntil(_world.Runtime, () => _popupText.Text.Length > 0, "the gallery write");
            // Cleared so that the second wait ends on the second answer and not on the text left
            // by the first.
            _popupText.Text = string.Empty;
            _report.Save();
            Frames.RunUntil(_world.Runtime, () => _popupText.Text.Length > 0, "the second gallery write");

            // The saver changes only the time's colons: it had no need to cut the name it was given.
            string stem = ReportSavePicture.BuildFileName(longestNames[script], at).Replace(':', '-');
            string[] names = [.. Directory.GetFiles(Path.Combine(root, "Kestrane")).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];
            // The clock is fixed, so both saves ask for the same name and the second gets a
            // number. In ordinal order a space comes before a full stop, which puts the numbered
            // file first.
            Assert.Equal([stem + " (2).jpg", stem + ".jpg"], names);
            Assert.All(names, n => Assert.InRange(Encoding.UTF8.GetByteCount(n), 1, 255));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [InlineData(true, "Report saved in /pictures/Kestrane")]
    [InlineData(false, "Report not saved")]
    public void The_popup_shows_the_localised_outcome_and_the_folder_for_its_seconds(bool success, string text)
    {
        Build();
        _saver.AnswerAtOnce = success;

        SaveAndHand();

        Assert.Equal((true, text), (_popup.ActiveSelf, _popupText.Text));
        // Time moves in quarter-second frames, so the popup may be seen to close up to one frame
        // after its time has run out.
        Assert.InRange(SecondsUntilHidden(), ReportSavePicture.PopupSeconds, ReportSavePicture.PopupSeconds + 0.25f);
    }

    [Fact]
    public void The_popup_names_the_folder_with_the_home_folder_as_a_tilde_and_never_the_file()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

        Assert.Equal("~" + Path.DirectorySeparatorChar + Path.Combine("Pictures", "Kestrane"), ReportSavePicture.ShownFolder(Path.Combine(home, "Pictures", "Kestrane", "kestrane-assessment-Anna-1.jpg")));
        Assert.Equal("/srv/pictures/Kestrane", ReportSavePicture.ShownFolder("/srv/pictures/Kestrane/kestrane-assessment-Anna-1.jpg"));
        // This folder's path begins with the home path but is not inside it, so the tilde may
        // replace only whole folder names.
        Assert.Equal(home + "x", ReportSavePicture.ShownFolder(Path.Combine(home + "x", "a.jpg")));
        // The root has no parent folder, so there is nothing to name and the result is empty.
        Assert.Equal(string.Empty, ReportSavePicture.ShownFolder("/"));
    }

    [Fact]
    public void A_late_answer_gets_its_own_text_and_its_full_seconds()
    {
        Build();
        SaveAndHand();
        // Lets the first popup run out, so what is seen later belongs to the second save.
        _world.Runtime.RunFrames(FramesPastThePopup);
        _saver.AnswerAtOnce = null;

        SaveAndHand();
        // The same wait passes with no answer. The popup's time must start at the answer, or it
        // would already be used up when the answer comes.
        _world.Runtime.RunFrames(FramesPastThePopup);
        Assert.False(_popup.ActiveSelf);
        _saver.Answer(false);

        Assert.Equal((true, "Report not saved"), (_popup.ActiveSelf, _popupText.Text));
        Assert.InRange(SecondsUntilHidden(), ReportSavePicture.PopupSeconds, ReportSavePicture.PopupSeconds + 0.25f);
    }

    [Fact]
    public void A_second_save_keeps_the_popup_up_for_its_seconds_after_its_answer()
    {
        Build();
        SaveAndHand();
        // Six frames use 1.5 seconds of the first popup's time. If that countdown kept running, it
        // would close the second popup too early.
        _world.Runtime.RunFrames(6);

        SaveAndHand();

        Assert.InRange(SecondsUntilHidden(), ReportSavePicture.PopupSeconds, ReportSavePicture.PopupSeconds + 0.25f);
    }

    [Fact]
    public void Leaving_the_page_while_the_popup_is_up_does_not_leave_it_up_for_the_next_visit()
    {
        Build();
        SaveAndHand();

        // The popup hangs under a separate overlay, so hiding the report does not hide it by
        // itself. The report has to close it.
        _report.SceneObject.SetActive(false);
        _report.SceneObject.SetActive(true);

        Assert.False(_popup.ActiveSelf);
    }

    [Fact]
    public void Without_a_render_target_nothing_is_stored_and_the_failure_is_shown()
    {
        // Must be gone before Build, which passes the field's current value to the report.
        _target!.Dispose();
        _target = null;
        Build();
        _world.ExpectError("has no report camera or render target");
        using LogCapture capture = LogCapture.Begin();

        // No frame is run afterwards: with nothing to draw on, the failure is logged and shown
        // within the press itself.
        _report.Save();

        Assert.Empty(_saver.Saves);
        Assert.Equal((true, "Report not saved"), (_popup.ActiveSelf, _popupText.Text));
        Assert.Single(capture.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_document_is_read_at_the_save_written_off_the_main_thread_and_stored_beside_the_jpeg_under_its_name()
    {
        string root = Path.Combine(Path.GetTempPath(), "kestrane-report-" + Guid.NewGuid().ToString("N"));
        try
        {
            Services.Set<IGallerySaver>(new GallerySaver(_world.Runtime, root));
            var document = new FakeDocument();
            Build(document);
            Database.userName = "Anna";

            _report.Save();
            // Prepare has run once, inside the press and on the calling thread, so the document
            // reads its data at the moment of the save.
            Assert.Equal([Environment.CurrentManagedThreadId], document.PreparedOn);
            Frames.RunUntil(_world.Runtime, () => _popupText.Text.Length > 0, "the gallery write");

            Assert.Equal("Report saved in " + Path.Combine(root, "Kestrane"), _popupText.Text);
            // The function returned by Prepare ran once and on another thread, so it must not rely
            // on anything tied to the main thread.
            Assert.NotEqual(document.PreparedOn[0], Assert.Single(document.WrittenOn));
            string[] files = [.. Directory.GetFiles(Path.Combine(root, "Kestrane")).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];
            // The stem is the same for both files, with the time's colons turned into hyphens by
            // the saver.
            Assert.Equal(["kestrane-assessment-Anna-20240131-14-05-09.jpg", "kestrane-assessment-Anna-20240131-14-05-09.pdf"], files);
            Assert.Equal("%PDF", File.ReadAllText(Path.Combine(root, "Kestrane", files[1])));
            using Texture picture = TextureCodec.Decode(File.ReadAllBytes(Path.Combine(root, "Kestrane", files[0])));
            Assert.Equal((320, 200), (picture.Width, picture.Height));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Separators_in_the_user_name_and_the_colons_of_the_time_stay_inside_the_album()
    {
        string root = Path.Combine(Path.GetTempPath(), "kestrane-report-" + Guid.NewGuid().ToString("N"));
        // The gallery sits one level below the root, so a file that climbed out of it into the
        // root would still be found by the search below.
        string pictures = Path.Combine(root, "Pictures");
        try
        {
            Services.Set<IGallerySaver>(new GallerySaver(_world.Runtime, pictures));
            Build();
            // Holds both kinds of separator, steps to the parent folder and a colon, all of which
            // would matter if the name were used in a path unchanged.
            Database.userName = "../../..\\evil/x:y";

            _report.Save();
            Frames.RunUntil(_world.Runtime, () => _popupText.Text.Length > 0, "the gallery write");

            Assert.Equal("Report saved in " + Path.Combine(pictures, "Kestrane"), _popupText.Text);
            string file = Assert.Single(Directory.GetFiles(root, "*", SearchOption.AllDirectories));
            Assert.Equal(Path.Combine(pictures, "Kestrane"), Path.GetDirectoryName(file));
            string name = Path.GetFileName(file);
            // Only the two ends are fixed here. How the saver replaces the characters between them
            // is left open, apart from the two checks that follow.
            Assert.StartsWith("kestrane-assessment-", name, StringComparison.Ordinal);
            Assert.EndsWith("-20240131-14-05-09.jpg", name, StringComparison.Ordinal);
            Assert.DoesNotContain(':', name);
            Assert.DoesNotContain('\\', name);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary><paramref name="words"/> repeated to the field's limit, ending in a word made long with <paramref name="letter"/>.</summary>
    private static string Longest(string words, char letter)
    {
        var name = new StringBuilder();
        foreach (string element in TextElements(string.Concat(Enumerable.Repeat(words, 10))))
        {
            // Stops before the element that would pass the limit, which counts chars, so no letter
            // is split.
            if (name.Length + element.Length > EntryRules.MaxFullNameLength)
            {
                break;
            }

            name.Append(element);
        }

        // Separators at the end are dropped, so the filling letters lengthen the last word. The
        // filling then brings the name to exactly the limit.
        string trimmed = name.ToString().TrimEnd(' ', '-', '\'');
        return trimmed + new string(letter, EntryRules.MaxFullNameLength - trimmed.Length);
    }

    private static IEnumerable<string> TextElements(string text)
    {
        // Takes a base character and its combining marks as one element, which plain indexing by
        // char would separate.
        TextElementEnumerator elements = StringInfo.GetTextElementEnumerator(text);
        while (elements.MoveNext())
        {
            yield return elements.GetTextElement();
        }
    }

    // A second more than the popup stays, at the world's quarter-second frames.
    private const int FramesPastThePopup = (int)(ReportSavePicture.PopupSeconds * 4) + 4;

    /// <summary>Presses save and runs frames until the report is handed to the saver.</summary>
    private void SaveAndHand()
    {
        // Saves grows over the whole test, so the wait is for one more than before. No other save
        // may be running, or the press is ignored. If the saver answers at once, the popup is
        // already up on return.
        int before = _saver.Saves.Count;
        _report.Save();
        Frames.RunUntil(_world.Runtime, () => _saver.Saves.Count > before, "the report handed to the saver");
    }

    private float SecondsUntilHidden()
    {
        double start = _world.Runtime.Time.Elapsed;
        // Ends after 40 frames, so a popup that never closes fails the caller's range check
        // instead of hanging the test. A popup that is not up gives 0.
        for (int i = 0; i < 40 && _popup.ActiveSelf; i++)
        {
            _world.Runtime.RunFrame();
        }

        return (float)(_world.Runtime.Time.Elapsed - start);
    }

    /// <summary>
    /// Fills the scene fields, so tests may use them only after this call. The target and the
    /// document are taken as they are now.
    /// </summary>
    private void Build(IReportDocument? document = null)
    {
        _world.Runtime.Scenes.Register("Report", scene =>
        {
            SceneObject report = scene.CreateObject("Report", null, new RectTransform { SizeDelta = new Vector2(320f, 200f) });
            Probe(report.CreateChild("First"));
            // Placed between the two active probes, so a Load on it would show up between their
            // lines.
            Probe(report.CreateChild("Hidden")).SceneObject.SetActive(false);
            Probe(report.CreateChild("Second"));
            _camera = report.CreateChild("ReportCamera").AddComponent<Kestrane.Engine.Rendering.Camera>();
            SceneObject canvas = report.CreateChild("ReportCanvas", new RectTransform());
            canvas.AddComponent<Canvas>(c => c.TargetCamera = _camera);
            // The popup is kept outside the report's own objects, so it is neither in the picture
            // nor hidden along with the report.
            SceneObject overlay = scene.CreateObject("Overlay", null, new RectTransform());
            overlay.AddComponent<Canvas>();
            _popup = overlay.CreateChild("Popup", new RectTransform());
            _popupText = _popup.CreateChild("Text", new RectTransform()).AddComponent<Label>();
            _openDocument = _popup.CreateChild("Open", new RectTransform()).AddComponent<Button>();
            // Added last, when the objects its fields refer to exist.
            _report = report.AddComponent<ReportSavePicture>(r =>
            {
                r._rt = _target;
                r._camera = _camera;
                r._popup = _popup;
                r._popupText = _popupText;
                r._popupSuccess = "report.saved";
                r._popupFail = "report.failed";
                r.Clock = new FixedTime(at);
                r._document = document;
                r._openDocument = _openDocument;
            });
        });
        _world.Runtime.Scenes.Load("Report");
    }

    /// <summary>
    /// The count is read when Load runs, not when the probe is made. It covers the whole test, so
    /// every Load of a second save is noted as "after".
    /// </summary>
    private LoadProbe Probe(SceneObject sceneObject) =>
        sceneObject.AddComponent<LoadProbe>(p => p.OnLoad = () => _calls.Add($"{sceneObject.Name}.Load {(_backend.TargetCount == 0 ? "before" : "after")} render"));

    private sealed class LoadProbe : Component, ILoad
    {
        public Action OnLoad { get; set; } = () => { };

        public void Load() => OnLoad();
    }

    private sealed class FakeDocument : IReportDocument
    {
        public List<int> PreparedOn { get; } = [];

        public List<int> WrittenOn { get; } = [];

        public string Extension => ".pdf";

        /// <summary>
        /// Notes the thread of each stage separately: this one at the call, the writing only when
        /// the returned function is run.
        /// </summary>
        public Func<byte[]> Prepare()
        {
            PreparedOn.Add(Environment.CurrentManagedThreadId);
            return () =>
            {
                // The function runs on a worker thread, and a List does not allow changes from
                // several threads at once.
                lock (WrittenOn)
                {
                    WrittenOn.Add(Environment.CurrentManagedThreadId);
                }

                return "%PDF"u8.ToArray();
            };
        }
    }

    /// <summary>
    /// Notes the paths it is given and opens nothing, with its availability fixed by the test.
    /// </summary>
    private sealed class RecordingViewer(bool available) : IFileViewer
    {
        public List<string> Opened { get; } = [];

        public bool IsAvailable => available;

        public void Open(string path) => Opened.Add(path);
    }

    /// <summary>
    /// TimeProvider works out the local time from the two members below: 14:05:09 at +1 becomes
    /// 13:05:09 UTC, and the zone brings it back to 14:05:09 on any machine.
    /// </summary>
    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now.ToUniversalTime();

        /// <summary>
        /// A custom zone made this way has no daylight saving rules, so the offset is the same on
        /// every date.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone { get; } = TimeZoneInfo.CreateCustomTimeZone("Test", now.Offset, "Test", "Test");
    }
}
