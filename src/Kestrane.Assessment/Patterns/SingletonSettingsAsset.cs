using System.Diagnostics.CodeAnalysis;
using Kestrane.Engine.Assets;
using Kestrane.Engine.Core;

namespace Kestrane.Assessment.Patterns;

/// <summary>
/// Static access to the first loaded settings asset of class <typeparamref name="T"/>. No asset is ever created:
/// when none is loaded the result is null and the next access searches again.
/// </summary>
public abstract class SingletonSettingsAsset<[DynamicallyAccessedMembers(SettingsAsset.ReflectedMembers)] T> : SettingsAsset
    where T : SingletonSettingsAsset<T>
{
    private static T? instance;

    protected SingletonSettingsAsset()
    {
    }

    public static T? Instance
    {
        get
        {
            if (instance.IsLive())
            {
                return instance;
            }

            instance = Services.Find<Runtime>()?.Assets.FindFirst<T>();
            return instance;
        }
    }

    internal static void ResetForTests() => instance = null;
}
