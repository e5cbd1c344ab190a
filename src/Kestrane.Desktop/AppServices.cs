using Kestrane.Assessment.App;
using Kestrane.Assessment.Results;
using Kestrane.Assessment.SceneManagement;
using Kestrane.Desktop.Scenes;
using Kestrane.Engine.Assets;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Media.Camera;
using Kestrane.Engine.Media.Gallery;
using Kestrane.Engine.Media.Video;
using Kestrane.Engine.Net;
using Kestrane.Engine.Storage;

namespace Kestrane.Desktop;

/// <summary>
/// Brings up the platform services in dependency order: the data folder's lock, log, store, translations, settings,
/// gallery, devices; registers them for code without a scene object; tears them down in reverse. Any fault on the
/// way closes what was opened and ends in one <see cref="StartupFailure"/>.
/// </summary>
internal sealed class AppServices : IDisposable
{
    /// <summary>The hidden folder in the report album where reports are written before they take their names.</summary>
    internal const string GalleryWorkFolder = ".kestrane-saving";

    private readonly DataFolderLock _lock;
    private readonly RollingFileLogSink _fileLog;
    private readonly ConsoleLogSink _consoleLog;
    private readonly SqliteKeyValueStore _store;
    private readonly HttpService _http;
    private readonly CameraService _camera;
    private readonly VideoService _video;
    private readonly Runtime _runtime;

    private AppServices(Runtime runtime, DataPaths paths, string assetsFolder, string? picturesFolder)
    {
        _runtime = runtime;
        LocalizationService? localization = null;
        Task? settings = null;
        try
        {
            // The lock before anything else: a second copy on the folder must not touch the first one's log or store.
            _lock = DataFolderLock.Take(paths);

            // The log next, so that a fault in anything after it reaches the log too.
            paths.EnsureLogsCreated();
            _consoleLog = new ConsoleLogSink();
            _fileLog = new RollingFileLogSink(paths.Logs, Program.LogFileName);
            Log.AddSink(_consoleLog);
            Log.AddSink(_fileLog);
            paths.EnsureCreated();

            runtime.MakeCurrent();

            // The settings are read on a worker while the store opens (each takes about 0.1 s before the first
            // frame); their faults are raised below, once the translations that explain them are in place.
            var loader = new SettingsAssetLoader([typeof(ManagerSettings).Assembly, typeof(Runtime).Assembly, typeof(AppServices).Assembly]);
            settings = Task.Run(() => loader.LoadWithOverrides(Path.Combine(assetsFolder, "Settings"), paths.SettingsOverrides, runtime.Assets));
            _store = new SqliteKeyValueStore(paths.StoreFile);
            _store.AttachTo(runtime);
            Services.Set<IKeyValueStore>(_store);

            // Translations before settings, so that a settings fault is explained in the language in use.
            localization = new LocalizationService(_store, LocalizationTable.LoadFolder(Path.Combine(assetsFolder, "Localization")));
            localization.Initialize();
            Services.Set(localization);

            settings.GetAwaiter().GetResult();
            ShippedFileException.CheckShippedFiles();
            foreach (SceneGroup group in runtime.Assets.FindAll<SceneGroup>())
            {
                group.CheckScenes(SceneNames.buildList);
            }

            runtime.Assets.FindFirst<PrivacySettings>()?.Check();

            GallerySaver gallery = picturesFolder is null
                ? GallerySaver.ForCurrentUser(runtime, GalleryWorkFolder)
                : new GallerySaver(runtime, picturesFolder, GalleryWorkFolder);
            // What a report save killed part-way left is finished or removed off the main thread, so the first frame
            // does not wait for it; a quit does.
            _ = gallery.Sweep(ReportSavePicture.Album);
            Services.Set<IGallerySaver>(gallery);
            Services.Set<IFileViewer>(XdgOpenViewer.FromPath());
            _http = new HttpService(runtime.MainThread);
            Services.Set(_http);

            _camera = new CameraService(runtime.MainThread, runtime.Assets.FindFirst<CameraSettings>(), assetsFolder, () => new FaceCameraPicture());
            _video = new VideoService(runtime.MainThread);
            Services.Set(_camera);
            Services.Set(_video);
        }
        catch (Exception ex)
        {
            // A fault before the settings were awaited must not leave them being read into the assets.
            try
            {
                settings?.Wait();
            }
            catch (AggregateException)
            {
                // The first fault is the one reported.
            }

            if (ex is DataFolderException { Problem: DataFolderProblem.InUse })
            {
                localization = TranslationsBesideTheRunningCopy(paths, assetsFolder);
            }

            var failure = StartupFailure.From(ex, paths, assetsFolder, localization);
            _fileLog?.Write(LogLevel.Error, $"[Startup] {failure.Message}");
#if DEBUG
            _fileLog?.Write(LogLevel.Error, $"[Startup] {ex}");
#endif
            Release();
            throw failure;
        }
    }

    /// <summary>
    /// Starts everything, or throws <see cref="StartupFailure"/> with the message for the user (and writes it to the
    /// log when the log is open). Reports go to
    /// <paramref name="picturesFolder"/>, or the user's Pictures folder when it is null.
    /// </summary>
    public static AppServices Start(Runtime runtime, DataPaths paths, string assetsFolder, string? picturesFolder = null)
    {
        AppServices services = Create(runtime, paths, assetsFolder, picturesFolder);
        services.JoinFrameLoop();
        return services;
    }

    /// <summary>
    /// Builds the services without touching the frame loop, so it may run on a worker thread while the main thread
    /// opens the window; <see cref="JoinFrameLoop"/> must follow on the main thread.
    /// </summary>
    public static AppServices Create(Runtime runtime, DataPaths paths, string assetsFolder, string? picturesFolder = null) =>
        new(runtime, paths, assetsFolder, picturesFolder);

    /// <summary>The camera and the video player copy their latest frames into textures once per frame.</summary>
    public void JoinFrameLoop()
    {
        _runtime.AddSystem(_camera);
        _runtime.AddSystem(_video);
    }

    public void Dispose()
    {
        Release();
        Services.Reset();
    }

    /// <summary>
    /// The translations in the language of the copy that holds the folder: the choice kept in its store, read without
    /// touching the store's locks (<see cref="StoreSnapshot"/>), else the system's language. Null when the tables
    /// cannot be read.
    /// </summary>
    private static LocalizationService? TranslationsBesideTheRunningCopy(DataPaths paths, string assetsFolder)
    {
        try
        {
            var translations = new LocalizationService(
                StoreSnapshot.Read(paths.StoreFile, LocalizationService.LanguageStoreKey),
                LocalizationTable.LoadFolder(Path.Combine(assetsFolder, "Localization")));
            translations.Initialize();
            return translations;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// Closes what was opened and withdraws the services this registered (and only those: after a fault on the worker
    /// the host's own are registered on the main thread meanwhile).
    /// </summary>
    private void Release()
    {
        _store?.Dispose();
        _http?.Dispose();
        _video?.Dispose();
        _camera?.Dispose();
        Services.Set<IKeyValueStore>(null);
        Services.Set<LocalizationService>(null);
        Services.Set<IGallerySaver>(null);
        Services.Set<IFileViewer>(null);
        Services.Set<HttpService>(null);
        Services.Set<CameraService>(null);
        Services.Set<VideoService>(null);
        if (_consoleLog is not null)
        {
            Log.RemoveSink(_consoleLog);
        }

        if (_fileLog is not null)
        {
            Log.RemoveSink(_fileLog);
            _fileLog.Dispose();
        }

        // Last, once the store and the log are closed: the next copy may open them as soon as the lock is free.
        _lock?.Dispose();
    }
}
