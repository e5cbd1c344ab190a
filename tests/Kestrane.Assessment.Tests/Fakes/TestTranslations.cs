/*
 * Builds a ready LocalizationService from a CSV table held in memory and puts it in Services, so
 * code that looks the service up there finds known texts.
 */
using Kestrane.Engine.Core;
using Kestrane.Engine.Localization;
using Kestrane.Engine.Storage;

namespace Kestrane.Assessment.Tests.Fakes;

/// <summary>Registers a two-language translation service over a small table.</summary>
public static class TestTranslations
{
    public const string Table = """
        Key,English [en],Italian [it]
        areas.selected,areas selected,aree selezionate
        areas.selected.one,area selected,area selezionata
        phototype.1,Type I,Tipo I
        phototype.2,Type II,Tipo II
        phototype.3,Type III,Tipo III
        ethnic.1,Caucasian,Caucasica
        ethnic.2,East Asian,Asiatica orientale
        answer.none,Not answered,Nessuna risposta
        """;

    public static LocalizationService Register(IKeyValueStore store)
    {
        // The culture is passed in as en-GB, so the language doesn't depend on the machine running
        // the tests.
        var service = new LocalizationService(store, [LocalizationTable.Parse(new StringReader(Table), "test.csv")], System.Globalization.CultureInfo.GetCultureInfo("en-GB"));
        service.Initialize();
        // Set only after Initialize, so nobody finds a service that isn't ready.
        Services.Set(service);
        return service;
    }
}
