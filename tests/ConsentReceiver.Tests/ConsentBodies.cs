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

    /// <summary>The headers the app sends besides Content-Type, which goes with the body.</summary>
    public static readonly (string Name, string Value)[] appHeaders =
        [("Accept", "*/*"), ("Accept-Encoding", "gzip, deflate, br"), ("Connection", "keep-alive")];

    /// <summary>A record with the development token unless <paramref name="token"/> is given.</summary>
    public static string Valid(string mail = Mail, string name = "Anna", string surname = "Rossi", string? token = null) =>
        Template
            .Replace("_token", token ?? ConsentReceiverOptions.DevelopmentToken, StringComparison.Ordinal)
            .Replace("_purpose", PurposeId, StringComparison.Ordinal)
            .Replace("_name", name, StringComparison.Ordinal)
            .Replace("_surname", surname, StringComparison.Ordinal)
            .Replace("_city", string.Empty, StringComparison.Ordinal)
            .Replace("_country", string.Empty, StringComparison.Ordinal)
            .Replace("_mail", mail, StringComparison.Ordinal)
            .Replace('\'', '"');

    /// <summary>A POST of <paramref name="body"/> with the app's headers, less <paramref name="without"/> and with <paramref name="replaced"/>.</summary>
    public static HttpRequestMessage Request(Uri address, string body, string contentType = "application/json", string? without = null, (string Name, string Value)? replaced = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, address) { Content = new StringContent(body, Encoding.UTF8, contentType) };
        foreach ((string name, string value) in appHeaders)
        {
            if (!string.Equals(name, without, StringComparison.OrdinalIgnoreCase))
            {
                bool swap = string.Equals(name, replaced?.Name, StringComparison.OrdinalIgnoreCase);
                request.Headers.TryAddWithoutValidation(name, swap ? replaced!.Value.Value : value);
            }
        }

        return request;
    }
}
