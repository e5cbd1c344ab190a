using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Kestrane.ConsentReceiver;

/// <summary>
/// Reads and checks a consent record body. The app fills a single-quoted template and turns every quote into a
/// double quote before sending, so what arrives is ordinary JSON (with CR LF and tab indentation); it is parsed
/// strictly. Shape:
/// <code>
/// { "identifier": e-mail, "requestInformation": token,
///   "purposes": [ { "Id": GUID, "TransactionType": "CONFIRMED" } ],
///   "dsDataElements": { "FirstName", "LastName", "ContactCountry", "ContactCity",
///                       "LastTransactionSystem", "PreferenceAreaAestheticMedicine" } }
/// </code>
/// Country and city may be empty strings; every other value must be a non-empty string. The identifier is the
/// client's e-mail address, so it must look like one. Exactly one purpose; no other and no repeated properties.
/// </summary>
internal static partial class ConsentRecordReader
{
    private const int MaxValueLength = 256;

    // The longest address a mail server takes (RFC 5321 path limit less the brackets).
    private const int MaxMailLength = 254;

    private static readonly string[] recordNames = ["identifier", "requestInformation", "purposes", "dsDataElements"];
    private static readonly string[] purposeNames = ["Id", "TransactionType"];
    private static readonly string[] elementNames =
        ["FirstName", "LastName", "ContactCountry", "ContactCity", "LastTransactionSystem", "PreferenceAreaAestheticMedicine"];

    private static readonly HashSet<string> transactionTypes = new(StringComparer.Ordinal)
    {
        "CONFIRMED", "WITHDRAWN", "NOT_GIVEN", "NO_CHOICE",
    };

    private static readonly JsonDocumentOptions jsonOptions = new() { MaxDepth = 8, AllowDuplicateProperties = false };

    public static ConsentReadResult Read(ReadOnlyMemory<byte> body, string expectedToken)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(body, jsonOptions);
        }
        catch (JsonException)
        {
            return ConsentReadResult.Invalid("The body is not valid JSON.");
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return ConsentReadResult.Invalid("The body must be a JSON object.");
            }

            // The token is the caller's credential: checked before anything else is looked at.
            if (!TryString(root, "requestInformation", out string token) || !TokenMatches(token, expectedToken))
            {
                return ConsentReadResult.Unauthorized("requestInformation is missing or not accepted.");
            }

            return ReadFields(root);
        }
    }

    private static ConsentReadResult ReadFields(JsonElement root)
    {
        string? unexpected = Unexpected(root, recordNames, string.Empty);
        if (unexpected is not null)
        {
            return ConsentReadResult.Invalid(unexpected);
        }

        if (!TryString(root, "identifier", out string identifier) || identifier.Length == 0)
        {
            return ConsentReadResult.Invalid("identifier is missing.");
        }

        if (identifier.Length > MaxMailLength || !EmailPattern().IsMatch(identifier))
        {
            return ConsentReadResult.Invalid("identifier is not an e-mail address.");
        }

        if (!root.TryGetProperty("purposes", out JsonElement purposes) || purposes.ValueKind != JsonValueKind.Array
            || purposes.GetArrayLength() != 1 || purposes[0].ValueKind != JsonValueKind.Object)
        {
            return ConsentReadResult.Invalid("purposes must be an array holding one purpose object.");
        }

        JsonElement purpose = purposes[0];
        unexpected = Unexpected(purpose, purposeNames, "purposes[0].");
        if (unexpected is not null)
        {
            return ConsentReadResult.Invalid(unexpected);
        }

        if (!TryString(purpose, "Id", out string purposeId) || !Guid.TryParseExact(purposeId, "D", out _))
        {
            return ConsentReadResult.Invalid("purposes[0].Id is missing or not a GUID.");
        }

        if (!TryString(purpose, "TransactionType", out string transactionType) || !transactionTypes.Contains(transactionType))
        {
            return ConsentReadResult.Invalid("purposes[0].TransactionType is missing or unknown.");
        }

        if (!root.TryGetProperty("dsDataElements", out JsonElement elements) || elements.ValueKind != JsonValueKind.Object)
        {
            return ConsentReadResult.Invalid("dsDataElements is missing.");
        }

        unexpected = Unexpected(elements, elementNames, "dsDataElements.");
        if (unexpected is not null)
        {
            return ConsentReadResult.Invalid(unexpected);
        }

        string[] names = elementNames;
        string?[] values = new string?[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            bool mayBeEmpty = i is 2 or 3;
            if (!TryString(elements, names[i], out string value) || (value.Length == 0 && !mayBeEmpty))
            {
                return ConsentReadResult.Invalid($"dsDataElements.{names[i]} is missing.");
            }

            values[i] = value;
        }

        return ConsentReadResult.Accepted(new ConsentRecord(
            identifier, purposeId, transactionType, values[0]!, values[1]!, values[2]!, values[3]!, values[4]!, values[5]!));
    }

    /// <summary>The reason naming the first property of <paramref name="owner"/> that is not one of <paramref name="allowed"/>, or null.</summary>
    private static string? Unexpected(JsonElement owner, string[] allowed, string path)
    {
        foreach (JsonProperty property in owner.EnumerateObject())
        {
            if (Array.IndexOf(allowed, property.Name) < 0)
            {
                // The name is the sender's own text: named only when it is short and plain, so nothing personal is echoed.
                bool plain = property.Name.Length <= 40 && property.Name.All(char.IsAsciiLetterOrDigit);
                return plain ? $"{path}{property.Name} is not expected." : $"{path}(a property) is not expected.";
            }
        }

        return null;
    }

    /// <summary>A string property no longer than <see cref="MaxValueLength"/>; anything else counts as missing.</summary>
    private static bool TryString(JsonElement owner, string name, out string value)
    {
        if (owner.TryGetProperty(name, out JsonElement element) && element.ValueKind == JsonValueKind.String)
        {
            value = element.GetString()!;
            return value.Length <= MaxValueLength || name == "requestInformation";
        }

        value = string.Empty;
        return false;
    }

    // Fixed-time comparison, so the answer's timing tells nothing about how much of a guess was right.
    private static bool TokenMatches(string token, string expected) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(token), Encoding.UTF8.GetBytes(expected));

    // Local part up to 64 characters, a dotted domain with a final label of two letters or more; no spaces or controls.
    [GeneratedRegex(@"^[^@\s\p{C}]{1,64}@([^@\s\p{C}.]+\.)+[^@\s\p{C}.\d]{2,}\z", RegexOptions.CultureInvariant)]
    private static partial Regex EmailPattern();
}
