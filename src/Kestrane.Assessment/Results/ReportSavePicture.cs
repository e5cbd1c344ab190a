using System.Collections;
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
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.Results;

/// <summary>
/// Saves the report as a JPEG in the gallery album "Kestrane": refreshes every loader under this object, renders the
/// report camera once into its target, encodes the read-back at quality 75 and hands it to the gallery saver as
/// "kestrane-assessment-" + user name + "-" + local time + ".jpg"; with a document (the A4 PDF), that goes beside it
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

    internal RenderTexture? _rt;
    internal bool _keepTarget;
    internal Kestrane.Engine.Rendering.Camera? _camera;
    internal SceneObject? _popup;
    internal Label? _popupText;
    internal string _popupSuccess = string.Empty;
    internal string _popupFail = string.Empty;
    internal IReportDocument? _document;
    internal Button? _openDocument;

    // The read-back picture is kept for the next save, also of the next client's report: a frame-sized buffer made
    // for every save would stay with the process once freed.
    private static Texture? readBack;

    private readonly List<ILoad> _loaders = [];
    private readonly Action<bool, IReadOnlyList<string>> _onSaved;
    private Routine? _popupRoutine;
    private bool _popupTimed;
    private RecordSnapshot? _saving;
    private string? _savedDocument;

    public ReportSavePicture() => _onSaved = SetPopupText;

    /// <summary>The picture of the last report read back, kept for the next save; null before the first.</summary>
    internal static Texture? LastReadBack => readBack;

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

    /// <summary>Bound to the report's save button.</summary>
    public void Save()
    {
        RefreshReport();

        // The texts just loaded (a name of several lines moves the date under it) are laid out before the picture is taken.
        if (Transform is RectTransform root)
        {
            LayoutRebuilder.RebuildNow(root);
        }

        if (!_camera.IsLive() || _rt is null || _rt.IsDisposed)
        {
            Log.Error($"[Report] '{SceneObject.Name}' has no report camera or render target: nothing is saved.");
            SetPopupText(false, []);
            return;
        }

        _camera!.SceneObject.SetActive(true);

        // Rendering into the target makes it an on-demand camera, never one drawn into the window every frame.
        _camera.TargetTexture = _rt;
        RenderSystem renderer = Services.Get<RenderSystem>();
        renderer.RenderCamera(_camera);
        // Stryker disable once Assignment : a new buffer per save reads back the same picture; keeping one only saves memory
        readBack ??= new Texture(_rt.Width, _rt.Height);
        renderer.ReadPixels(_rt, readBack);
        byte[] jpeg = TextureCodec.EncodeJpeg(readBack, JpegQuality);

        List<GalleryFile> files = [new(".jpg", () => jpeg)];
        if (_document is not null)
        {
            files.Add(new GalleryFile(_document.Extension, _document.Prepare()));
        }

        _saving = RecordSnapshot.Take();
        string fileName = BuildFileName(Database.userName ?? string.Empty, Clock.GetLocalNow());
        Services.Get<IGallerySaver>().Save(files, Album, fileName, _onSaved);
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
    /// The render target lives as long as the report, unless it is kept for the next client's report; then it is
    /// cleared, as the read-back kept for the next save is blanked: the report goes with its client.
    /// </summary>
    protected override void OnDestroyed()
    {
        readBack?.Pixels.Clear();
        if (!_keepTarget)
        {
            _rt?.Dispose();
        }
        else if (_rt is { IsDisposed: false } && Services.Find<RenderSystem>() is { } renderer)
        {
            renderer.Backend.BeginTarget(_rt);
            renderer.Backend.Clear(Color4.Clear);
            renderer.Backend.EndTarget();
        }
    }

    protected override void OnDisabled()
    {
        // Deactivation stops the popup's routine; without this the popup would stay up for the next visit.
        if (_popupTimed)
        {
            ShowPopup(false);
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
