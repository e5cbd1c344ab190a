using Kestrane.Assessment.Data;
using Kestrane.Engine.Localization;
using Kestrane.Engine.Storage;

namespace Kestrane.Desktop.Tests.Shutdown;

/// <summary>A data folder whose store says the practitioner is registered, in English: the app opens on the welcome page.</summary>
internal static class RegisteredStore
{
    public const string Language = "en";

    public static void Seed(string dataFolder)
    {
        using var store = new SqliteKeyValueStore(new DataPaths(dataFolder).StoreFile);
        store.SetInt(Database.UserRegisteredKey, 1);
        store.SetString(LocalizationService.LanguageStoreKey, Language);
        store.Flush();
    }

    /// <summary>The language the store in <paramref name="dataFolder"/> holds, read once the app has ended.</summary>
    public static string StoredLanguage(string dataFolder)
    {
        using var store = new SqliteKeyValueStore(new DataPaths(dataFolder).StoreFile);
        return store.GetString(LocalizationService.LanguageStoreKey);
    }
}
