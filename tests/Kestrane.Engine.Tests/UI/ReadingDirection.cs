using System.Globalization;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;

namespace Kestrane.Engine.Tests.UI;

/// <summary>Sets the interface's reading direction through a language service (tests of it reset the services after).</summary>
internal static class ReadingDirection
{
    /// <summary>Makes the interface read right to left (Hebrew) or left to right (English).</summary>
    public static void Set(bool rightToLeft)
    {
        const string terms = "Key,English [en],Hebrew [he]\nTitle,Title,Title\n";
        var service = new LocalizationService(new MemoryKeyValueStore(), [LocalizationTable.Parse(new StringReader(terms), "terms.csv")], CultureInfo.InvariantCulture);
        Services.Set(service);
        Assert.True(service.TrySetLanguage(rightToLeft ? "he" : "en"));
    }
}
