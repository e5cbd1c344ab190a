using Kestrane.Assessment.Network;
using Kestrane.Assessment.Patterns;
using Kestrane.Engine.UI.Controls;

namespace Kestrane.Assessment.App;

/// <summary>
/// Initialises the service settings assets in list order before its first frame, updates them every frame,
/// and hosts the routines of the static services (requests, consent submission) so they outlive pages. Once the
/// settings are up it resumes a consent record that an earlier run left undelivered.
/// </summary>
public sealed class ManagerInitializer : Singleton<ManagerInitializer>
{
    public List<ManagerSettings> managerSettings = [];

    /// <summary>A scroll view set in the scene; no operation uses it.</summary>
    public ScrollView? scrollRect;

    /// <summary>Raised once all assets are initialised.</summary>
    public static event Action? OnManagersInitialized;

    public void InitializeAll()
    {
        // The count is read again before each step; an empty entry stops the walk with the platform's error.
        for (int i = 0; i < managerSettings.Count; i++)
        {
            managerSettings[i].Initialize();
        }
    }

    protected override void OnStart()
    {
        InitializeAll();
        OnManagersInitialized?.Invoke();
        OneTrust.ResumePending();
    }

    protected override void OnFrame()
    {
        for (int i = 0; i < managerSettings.Count; i++)
        {
            managerSettings[i].OnUpdate();
        }
    }

    internal static void ResetEventForTests() => OnManagersInitialized = null;
}
