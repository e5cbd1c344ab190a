using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Kestrane.Assessment.Patterns;
using PlatformLog = Kestrane.Engine.Logging.Log;

namespace Kestrane.Assessment.Debug;

/// <summary>
/// Per-module log switches. The logging operations exist only in builds with the DEBUG symbol: elsewhere the
/// compiler removes every call together with its arguments, so the switches cost nothing in a release build.
/// </summary>
public sealed class DebugSettings : SingletonSettingsAsset<DebugSettings>
{
    private const string FileKey = "The switches keep the names DebugSettings.yaml and users' override files give them as keys.";

    // Library modules (the "Plugins" group of the asset).
    [SuppressMessage("Style", "IDE1006", Justification = FileKey)]
    public bool CI;
    [SuppressMessage("Style", "IDE1006", Justification = FileKey)]
    public bool DebugUtilities;
    [SuppressMessage("Style", "IDE1006", Justification = FileKey)]
    public bool FlowManager;
    [SuppressMessage("Style", "IDE1006", Justification = FileKey)]
    public bool StateMachine;
    [SuppressMessage("Style", "IDE1006", Justification = FileKey)]
    public bool SceneManager;

    // The app's own modules (the "Debug" group of the asset).
    [SuppressMessage("Style", "IDE1006", Justification = FileKey)]
    public bool Input;
    [SuppressMessage("Style", "IDE1006", Justification = FileKey)]
    public bool Flow;
    [SuppressMessage("Style", "IDE1006", Justification = FileKey)]
    public bool Save;
    [SuppressMessage("Style", "IDE1006", Justification = FileKey)]
    public bool Interactions;

    /// <summary>Extra output for every message that passes its switch. An event, not a field, so it is never part of the asset's data.</summary>
    public event Action<string>? LogOutput;

    [Conditional("DEBUG")]
    public static void Log(string debug, DebugModule setting) => Write(PlatformLog.Info, debug, setting);

    [Conditional("DEBUG")]
    public static void LogWarning(string debug, DebugModule setting) => Write(PlatformLog.Warning, debug, setting);

    [Conditional("DEBUG")]
    public static void LogError(string debug, DebugModule setting) => Write(PlatformLog.Error, debug, setting);

    /// <summary>The switch of <paramref name="module"/>; unknown values count as off.</summary>
    public bool IsOn(DebugModule module) => module switch
    {
        DebugModule.CI => CI,
        DebugModule.DebugUtilities => DebugUtilities,
        DebugModule.FlowManager => FlowManager,
        DebugModule.StateMachine => StateMachine,
        DebugModule.SceneManager => SceneManager,
        DebugModule.Input => Input,
        DebugModule.Flow => Flow,
        DebugModule.Save => Save,
        DebugModule.Interactions => Interactions,
        _ => false,
    };

    private static void Write(Action<string> platformLog, string debug, DebugModule setting)
    {
        // No asset loaded means no switch is on.
        DebugSettings? settings = Instance;
        if (settings is null || !settings.IsOn(setting))
        {
            return;
        }

        string message = "[" + setting.ToString().ToUpperInvariant() + "] " + debug;
        platformLog(message);
        settings.LogOutput?.Invoke(message);
    }
}
