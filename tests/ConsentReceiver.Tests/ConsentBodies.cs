using System.Text;

namespace Kestrane.ConsentReceiver.Tests;

/// <summary>Bodies the way the app sends them: its single-quoted template with the quotes turned double, CR LF and tabs kept.</summary>
internal static class ConsentBodies
{
    public const string Mail = "anna.rossi@example.com";
    public const string PurposeId = "0e6f3c2a-5b1d-4c8e-9f70-1a2b3c4d5e6f";

    private const string Template =
        "{\r\n\t'identifier': '_mail',\r\n\t'requestInformation': '_token',\r\n\t'purposes': [\r\n\t\t{\r\n" +
        "\t\t\t'Id': '_purpose',\r\n\t\t\t'TransactionType': 'CONFIRMED'\r\n\t\t}\r\n\t],\r\n\t'dsDataElements': {\r\n" +
        "\t\t'FirstName': '_name',\r\n\t\t'LastName': '_surname',\r\n\t\t'ContactCountry': '_country',\r\n" +
        "\t\t'ContactCity': '_city',\r\n\t\t'LastTransactionSystem': 'Kestrane Assessment',\r\n" +
        "\t\t'PreferenceAreaAestheticMedicine': 'SI'\r\n\t}\r\n}";

    public static string Valid(string mail = Mail, string name = "Anna", string surname = "Rossi", string token = ConsentReceiverOptions.DevelopmentToken) =>
        Template
            .Replace("_token", token, StringComparison.Ordinal)
            .Replace("_purpose", PurposeId, StringComparison.Ordinal)
            .Replace("_name", name, StringComparison.Ordinal)
            .Replace("_surname", surname, StringComparison.Ordinal)
            .Replace("_city", string.Empty, StringComparison.Ordinal)
            .Replace("_country", string.Empty, StringComparison.Ordinal)
            .Replace("_mail", mail, StringComparison.Ordinal)
            .Replace('\'', '"');

    public static StringContent Json(string body) => new(body, Encoding.UTF8, "application/json");
}
