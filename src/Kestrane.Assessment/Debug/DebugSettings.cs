using System.Diagnostics;
using Kestrane.Assessment.Patterns;
using PlatformLog = Kestrane.Engine.Logging.Log;

namespace Kestrane.Assessment.Debug;

/// <summary>
/// Per-module log switches. The logging operations exist only in builds with the DEBUG symbol: elsewhere the
/// compiler removes every call together with its arguments, so the switches cost nothing in a release build.
/// </summary>
public sealed class DebugSettings : SingletonSettingsAsset<DebugSettings>
{
    // Library modules (the "Plugins" group of the asset).
    public bool CI;
    public bool DebugUtilities;
    public bool FlowManager;
    public bool StateMachine;
    public bool SceneManager;

    // The app's own modules (the "Debug" group of the asset).
    public bool Input;
    public bool Flow;
    public bool Save;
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
