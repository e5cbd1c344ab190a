using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Flow;
using Kestrane.Assessment.Patterns;
using Kestrane.Engine.Core;
using Kestrane.Engine.Imaging;
using Kestrane.Engine.Localization;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Media.Gallery;
using Kestrane.Engine.Rendering;
using Kestrane.Engine.Storage;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Layout;
using Kestrane.Engine.Rendering.Text;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.Results;

/// <summary>
/// Saves the report as a JPEG in the gallery album "Kestrane", over a few frames so none freezes: refreshes every
/// loader under this object, renders the report camera once into its target, reads it back into a picture of its
/// own (made on a worker at the press, freed once encoded), and hands it to the gallery saver, which encodes it at
/// quality 75 on a worker, as "kestrane-assessment-" + user name + "-" + local time + ".jpg"; with a document (the A4 PDF), that goes beside it
/// under the same name, as a set, and is written off the main thread. When the saver answers, a popup shows the
/// localised success or failure text until it is dismissed or <see cref="PopupSeconds"/> pass; the success text names
/// the folder the files went to, and offers to open the document in the system's viewer when there is one
/// (<see cref="IFileViewer"/>). A save that succeeds marks the record, as it was made into the report, saved
/// (<see cref="Database.HasUnsavedReport"/>). The saver makes the name safe for the file system (the time's colons and
/// any separator in the user name become '-') and never replaces an earlier report. A user name too long for the file
/// name is shortened, never the time.
/// </summary>
public sealed class ReportSavePicture : SerializedComponent
{
    internal const string Album = "Kestrane";
    internal const string FilePrefix = "kestrane-assessment-";
    internal const int JpegQuality = 75;
    internal const float PopupSeconds = 8f;

    /// <summary>The main thread's time per frame for shaping the report's texts ahead; the rest waits for the next frame.</summary>
    private static readonly TimeSpan prepareBudget = TimeSpan.FromMilliseconds(4);

    internal RenderTexture? _rt;
    internal Kestrane.Engine.Rendering.Camera? _camera;
    internal SceneObject? _popup;
    internal Label? _popupText;
    internal string _popupSuccess = string.Empty;
    internal string _popupFail = string.Empty;
    internal IReportDocument? _document;
    internal Button? _openDocument;

    // The last save's read-back picture, for tests: freed once encoded.
    private static Texture? lastReadBack;

    private readonly List<ILoad> _loaders = [];
    private readonly List<Label> _labels = [];
    private readonly List<Image> _images = [];
    private readonly List<RawImage> _rawImages = [];
    private readonly List<Texture> _textures = [];
    private readonly Action<bool, IReadOnlyList<string>> _onSaved;
    private Routine? _popupRoutine;
    private bool _popupTimed;
    private RecordSnapshot? _saving;
    private Routine? _saveRoutine;
    private IEnumerator? _saveSteps;
    private Task? _written;
    private Task<Texture>? _picture;
    private Routine? _prepareRoutine;
    private bool _underWay;
    private string? _savedDocument;

    public ReportSavePicture() => _onSaved = SetPopupText;

    /// <summary>The picture the last save read back, disposed once encoded; null before the first.</summary>
    internal static Texture? LastReadBack => lastReadBack;

    /// <summary>Encodes the read-back picture, on a worker; tests hold it or make it fail.</summary>
    internal Func<Texture, byte[]> Encoder { get; set; } = picture => TextureCodec.EncodeJpeg(picture, JpegQuality);

    /// <summary>Where the time in the file name comes from; tests set a fixed one.</summary>
    internal TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>
    /// The file name (without extension) for a user and a local time, before the gallery saver makes it safe. The user
    /// name gives way to the time: it is cut between letters to what the gallery keeps whole
    /// (<see cref="GalleryName.MaxStemBytes"/>), so two reports of one client a second apart never differ by a counter
    /// alone. The longest name the app takes, in Arabic or Chinese, takes more bytes than that.
    /// </summary>
    internal static string BuildFileName(string userName, DateTimeOffset localTime)
    {
        string time = "-" + localTime.ToString("yyyyMMdd-HH:mm:ss", CultureInfo.InvariantCulture);
        int room = GalleryName.MaxStemBytes - Encoding.UTF8.GetByteCount(FilePrefix) - Encoding.UTF8.GetByteCount(time);
        return FilePrefix + GalleryName.Shorten(userName, room).TrimEnd() + time;
    }

    /// <summary>
    /// Bound to the report's save button. The save runs over the next frames so none of them freezes: the texts load
    /// from the record and are laid out in this one, the report is drawn into its target in the next, read back in
    /// the one after, and the JPEG is encoded and the files written on workers. A press while a save is under way (up
    /// to its answer) is the same report and changes nothing.
    /// </summary>
    public void Save()
    {
        if (_underWay)
        {
            return;
        }

        // The save does what is left of the preparation itself.
        StopRoutine(_prepareRoutine);
        _prepareRoutine = null;

        if (!HasCameraAndTarget())
        {
            Log.Error($"[Report] '{SceneObject.Name}' has no report camera or render target: nothing is saved.");
            SetPopupText(false, []);
            return;
        }

        _underWay = true;
        _saveSteps = SaveCor();
        _saveRoutine = StartRoutine(_saveSteps);
    }

    /// <summary>
    /// Makes ahead, while the results page shows, what the save's frames would otherwise make, a little each frame:
    /// the texts load and are laid out at the picture's scale, their glyphs are rasterised on a worker, the glyph
    /// atlases and pictures are uploaded a few a frame, and the report is drawn once into its target. Nothing is read
    /// back or stored; a press of save meanwhile takes over.
    /// </summary>
    public void Prepare()
    {
        if (_underWay || _prepareRoutine is not null || !HasCameraAndTarget() || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        _prepareRoutine = StartRoutine(PrepareCor());
    }

    private IEnumerator PrepareCor()
    {
        LoadAndLayOut();
        AimCamera();
        yield return null;
        _labels.Clear();
        SceneObject.GetComponentsInChildren(_labels, includeInactive: false);
        long frameStart = Stopwatch.GetTimestamp();
        for (int i = 0; i < _labels.Count; i++)
        {
            // Stryker disable once Equality,Block : the budget only spreads the same work over more or fewer frames
            if (Stopwatch.GetElapsedTime(frameStart) > prepareBudget)
            {
                yield return null;
                frameStart = Stopwatch.GetTimestamp();
            }

            if (_labels[i].IsLive())
            {
                _ = _labels[i].Layout;
            }
        }

        // The glyphs are rasterised into the atlases on a worker (faces are safe from any thread).
        (FontFace Face, string Text)[] texts = [.. TextsOfLabels()];
        Task glyphs = Task.Run(() =>
        {
            foreach ((FontFace face, string text) in texts)
            {
                face.Prepare(text);
            }
        });
        while (!glyphs.IsCompleted)
        {
            yield return null;
        }

        glyphs.GetAwaiter().GetResult();

        // The glyph atlases and pictures go to the GPU a few a frame, rather than all in the frame that draws the report.
        CollectTextures();
        IRenderBackend backend = Services.Get<RenderSystem>().Backend;
        frameStart = Stopwatch.GetTimestamp();
        for (int i = 0; i < _textures.Count; i++)
        {
            // Stryker disable once Equality,Block : the budget only spreads the same work over more or fewer frames
            if (Stopwatch.GetElapsedTime(frameStart) > prepareBudget)
            {
                yield return null;
                frameStart = Stopwatch.GetTimestamp();
            }

            if (!_textures[i].IsDisposed)
            {
                backend.Upload(_textures[i]);
            }
        }

        _textures.Clear();
        yield return null;
        if (HasCameraAndTarget())
        {
            Render();
        }

        _prepareRoutine = null;
    }

    private IEnumerator SaveCor()
    {
        // What the report shows is the record at the press, and so is what a success marks saved.
        _saving = RecordSnapshot.Take();
        string fileName = BuildFileName(Database.userName ?? string.Empty, Clock.GetLocalNow());
        LoadAndLayOut();
        Func<byte[]>? document = _document?.Prepare();
        _picture ??= MakePicture(_rt!.Width, _rt.Height);
        yield return null;
        if (LostDuringSave())
        {
            yield break;
        }

        Render();
        yield return null;
        if (LostDuringSave())
        {
            yield break;
        }

        // A picture per save, held only while it is encoded: 8 MB of native memory, given back to the system when freed.
        while (!_picture!.IsCompleted)
        {
            yield return null;
        }

        Texture picture = _picture.GetAwaiter().GetResult();
        _picture = null;
        lastReadBack = picture;
        Services.Get<RenderSystem>().ReadPixels(_rt!, picture);
        Task<byte[]> jpeg = EncodeOnWorker(picture, Encoder);
        List<GalleryFile> files = [new(".jpg", () => jpeg.GetAwaiter().GetResult())];
        if (document is not null)
        {
            files.Add(new GalleryFile(_document!.Extension, document));
        }

        _saveRoutine = null;
        _saveSteps = null;
        _written = Services.Get<IGallerySaver>().Save(files, Album, fileName, _onSaved);
    }

    /// <summary>The next save's picture, made on a worker at the press.</summary>
    private static Task<Texture> MakePicture(int width, int height) => Task.Run(() =>
    {
        var picture = new Texture(width, height);

        // Written once here, its fresh pages come in on the worker, not in the frame that reads back into it (3 ms).
        picture.Pixels.Clear();
        return picture;
    });

    /// <summary>
    /// Encodes the picture on a worker, which frees it when done: the client's pixels go with the encoder, also when
    /// the report was removed meanwhile. It is never drawn, so it has no GPU copy to free on the main thread.
    /// </summary>
    private static Task<byte[]> EncodeOnWorker(Texture picture, Func<Texture, byte[]> encode) => Task.Run(() =>
    {
        using (picture)
        {
            return encode(picture);
        }
    });

    /// <summary>Each face a text of the report draws with, with that text.</summary>
    private IEnumerable<(FontFace Face, string Text)> TextsOfLabels()
    {
        for (int i = 0; i < _labels.Count; i++)
        {
            if (!_labels[i].IsLive())
            {
                continue;
            }

            TextLayout layout = _labels[i].Layout;
            for (int f = 0; f < layout.Faces.Count; f++)
            {
                yield return (layout.Faces[f], layout.Text);
            }
        }
    }

    /// <summary>The atlases of the faces the report's texts draw with and the report's pictures, each once.</summary>
    private void CollectTextures()
    {
        _textures.Clear();
        for (int i = 0; i < _labels.Count; i++)
        {
            if (!_labels[i].IsLive())
            {
                continue;
            }

            IReadOnlyList<FontFace> faces = _labels[i].Layout.Faces;
            for (int f = 0; f < faces.Count; f++)
            {
                AddTexture(faces[f].Atlas);
            }
        }

        _images.Clear();
        SceneObject.GetComponentsInChildren(_images, includeInactive: false);
        for (int i = 0; i < _images.Count; i++)
        {
            AddTexture(_images[i].Texture);
        }

        _rawImages.Clear();
        SceneObject.GetComponentsInChildren(_rawImages, includeInactive: false);
        for (int i = 0; i < _rawImages.Count; i++)
        {
            AddTexture(_rawImages[i].Texture);
        }

        _images.Clear();
        _rawImages.Clear();
    }

    private void AddTexture(Texture? texture)
    {
        if (texture is not null && !_textures.Contains(texture))
        {
            _textures.Add(texture);
        }
    }

    private void LoadAndLayOut()
    {
        RefreshReport();

        // The texts just loaded (a name of several lines moves the date under it) are laid out before the picture is taken.
        if (Transform is RectTransform root)
        {
            LayoutRebuilder.RebuildNow(root);
        }
    }

    /// <summary>The camera as it draws the report: the texts are shaped at its scale ahead.</summary>
    private void AimCamera()
    {
        _camera!.SceneObject.SetActive(true);

        // Rendering into the target makes it an on-demand camera, never one drawn into the window every frame.
        _camera.TargetTexture = _rt;
    }

    private void Render()
    {
        AimCamera();
        Services.Get<RenderSystem>().RenderCamera(_camera!);
    }

    private bool HasCameraAndTarget() => _camera.IsLive() && _rt is { IsDisposed: false };

    /// <summary>Whether the camera or the target went between the save's frames; then the save fails, and says so.</summary>
    private bool LostDuringSave()
    {
        if (HasCameraAndTarget())
        {
            return false;
        }

        Log.Error($"[Report] '{SceneObject.Name}' lost its report camera or render target during the save: nothing is saved.");
        SetPopupText(false, []);
        return true;
    }

    protected override void OnCreate()
    {
        if (_camera.IsLive())
        {
            _camera!.SceneObject.SetActive(false);
        }

        if (_openDocument is not null)
        {
            _openDocument.Clicked += OpenDocument;
        }

        ShowPopup(false);
    }

    /// <summary>
    /// The render target lives as long as the report: its drawing goes with its client, and its 8 MB are made again
    /// by the next client's report, when its results page prepares it. A picture made for a save that stopped before
    /// reading back goes with it too.
    /// </summary>
    protected override void OnDestroyed()
    {
        _rt?.Dispose();
        _picture?.ContinueWith(made => made.Result.Dispose(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        _picture = null;
    }

    /// <summary>
    /// A quit while a save is under way finishes it here, its frames' steps at once, and waits for the files (at most
    /// the runtime's wait at a quit): a press just before the window closes still stores the report whole.
    /// </summary>
    protected override void OnQuit()
    {
        // The routine's own steps are driven on (stopping it would end them): no frame runs after the quit.
        if (_saveSteps is { } steps)
        {
            while (steps.MoveNext())
            {
                // Only the wait for the picture made on a worker yields more than once.
                Thread.Yield();
            }
        }

        _written?.Wait(Runtime.QuitWaitLimit);
    }

    protected override void OnDisabled()
    {
        // Deactivation stops the popup's routine; without this the popup would stay up for the next visit.
        if (_popupTimed)
        {
            ShowPopup(false);
        }

        // It stops a save not yet handed to the saver as well: nothing was written, and the next press saves anew.
        _prepareRoutine = null;
        if (_saveRoutine is not null)
        {
            StopRoutine(_saveRoutine);
            _saveRoutine = null;
            _saveSteps = null;
            _saving = null;
            _underWay = false;
        }
    }

    /// <summary>
    /// The saver's answer. The popup's 2 seconds start here, so it always shows this save's outcome, also when the
    /// saver answers late; a later answer restarts them.
    /// </summary>
    private void SetPopupText(bool success, IReadOnlyList<string> paths)
    {
        if (!this.IsLive())
        {
            return;
        }

        if (success && _saving is not null)
        {
            Database.MarkReportSaved(_saving);
        }

        _saving = null;
        _underWay = false;
        _savedDocument = success && _document is not null ? paths.FirstOrDefault(p => p.EndsWith(_document.Extension, StringComparison.Ordinal)) : null;
        if (_openDocument.IsLive())
        {
            _openDocument!.SceneObject.SetActive(_savedDocument is not null && Services.Find<IFileViewer>()?.IsAvailable == true);
        }

        if (_popupText.IsLive())
        {
            string text = Services.Get<LocalizationService>().Translate(success ? _popupSuccess : _popupFail);
            _popupText!.Text = success ? string.Format(CultureInfo.InvariantCulture, text, ShownFolder(paths[0])) : text;
        }

        if (!IsActiveAndEnabled)
        {
            return;
        }

        StopRoutine(_popupRoutine);
        _popupRoutine = StartRoutine(PopupCor());
    }

    /// <summary>
    /// The folder the files went to, the home folder written "~". Only the folder: the file names hold the
    /// client's name, which the screen need not repeat; the text itself names the two formats.
    /// </summary>
    internal static string ShownFolder(string path) => HomeFolder.Hide(Path.GetDirectoryName(path) ?? string.Empty);

    private IEnumerator PopupCor()
    {
        ShowPopup(true);
        _popupTimed = true;
        yield return Wait.Seconds(PopupSeconds);
        ShowPopup(false);
    }

    private void OpenDocument()
    {
        if (_savedDocument is not null)
        {
            Services.Find<IFileViewer>()?.Open(_savedDocument);
        }

        ShowPopup(false);
    }

    private void RefreshReport()
    {
        _loaders.Clear();
        SceneObject.GetComponentsInChildren(_loaders, includeInactive: false);
        for (int i = 0; i < _loaders.Count; i++)
        {
            _loaders[i].Load();
        }
    }

    private void ShowPopup(bool visible)
    {
        // Stryker disable once Boolean : a popup that is not timed is already hidden, so hiding it again on disabling changes nothing
        _popupTimed = false;
        if (_popup.IsLive())
        {
            _popup!.SetActive(visible);
        }
    }
}
