using Kestrane.Engine.Assets;
using Kestrane.Engine.Core;

namespace Kestrane.Assessment.Patterns;

/// <summary>
/// Static access to the first loaded settings asset of class <typeparamref name="T"/>. No asset is ever created:
/// when none is loaded the result is null and the next access searches again.
/// </summary>
public abstract class SingletonSettingsAsset<T> : SettingsAsset
    where T : SingletonSettingsAsset<T>
{
    private static T? _instance;

    protected SingletonSettingsAsset()
    {
    }

    public static T? Instance
    {
        get
        {
            if (_instance.IsLive())
            {
                return _instance;
            }

            _instance = Services.Find<Runtime>()?.Assets.FindFirst<T>();
            return _instance;
        }
    }

    internal static void ResetForTests() => _instance = null;
}
