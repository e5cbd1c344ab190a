/*
 * Parses the CSV text below into a localisation service, selects a language and leaves the service
 * in the static Services, where the code under test looks it up.
 */
using System.Globalization;
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
using Kestrane.Engine.Storage;

namespace Kestrane.Assessment.Tests.Results;

/// <summary>A small English/Italian term table for the results page, registered as the localisation service.</summary>
internal static class ResultsTerms
{
    private const string Csv = """
        Key,English [en],Italian [it]
        info.skin.title,Skin,Pelle
        info.skin.text,How the skin ages,Come invecchia la pelle
        info.bone.title,Bone,Osso
        info.bone.text,How the bone ages,Come invecchia l'osso
        report.saved,Report saved in {0},Report salvato in {0}
        report.failed,Report not saved,Report non salvato
        """;

    /// <summary>
    /// The language is set after Initialize, so the one asked for has the last word. The result is
    /// not checked: pass en or it, the codes in the header row.
    /// </summary>
    public static LocalizationService Register(IKeyValueStore store, string language = "en")
    {
        var service = new LocalizationService(store, [LocalizationTable.Parse(new StringReader(Csv), "results.csv")], CultureInfo.GetCultureInfo("en-GB"));
        service.Initialize();
        service.TrySetLanguage(language);
        Services.Set(service);
        return service;
    }
}
