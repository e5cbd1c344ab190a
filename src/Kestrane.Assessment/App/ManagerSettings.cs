using Kestrane.Engine.Assets;

namespace Kestrane.Assessment.App;

/// <summary>Settings asset of a long-lived service; the <see cref="ManagerInitializer"/> initialises and updates it.</summary>
public abstract class ManagerSettings : SettingsAsset
{
    /// <summary>File name of the file that stores the manager's information.</summary>
    // Stryker disable once String : no manager of this app reads it; settings files may still set it
    public string managerSaveFile = string.Empty;

    /// <summary>Folder that stores the manager's cached resources.</summary>
    // Stryker disable once String : no manager of this app reads it; settings files may still set it
    public string managerFolder = string.Empty;

    protected ManagerSettings()
    {
    }

    public abstract void Initialize();

    public virtual object? PrepareData() => null;

    /// <summary>Called every frame while the initializer lives.</summary>
    public virtual void OnUpdate()
    {
    }
}
