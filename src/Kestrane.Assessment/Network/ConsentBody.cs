using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kestrane.Assessment.Network;

/// <summary>
/// Fills the consent template. Its single quotes become double quotes first, then each placeholder is replaced
/// in one pass with its value escaped as JSON text, so a name such as D'Arco, a line break or a value that
/// happens to spell another placeholder still yields valid JSON carrying exactly that value.
/// </summary>
internal static class ConsentBody
{
    private static readonly JavaScriptEncoder encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    public static string Build(string template, string name, string surname, string mail)
    {
        string json = template.Replace('\'', '"');
        (string Placeholder, string Value)[] fields =
        [
            ("_name", name),
            ("_surname", surname),
            ("_city", string.Empty),
            ("_country", string.Empty),
            ("_mail", mail),
        ];
        var result = new StringBuilder(json.Length + 64);
        int i = 0;
        while (i < json.Length)
        {
            int matched = -1;
            for (int f = 0; f < fields.Length && matched < 0; f++)
            {
                if (string.CompareOrdinal(json, i, fields[f].Placeholder, 0, fields[f].Placeholder.Length) == 0)
                {
                    matched = f;
                }
            }

            if (matched < 0)
            {
                result.Append(json[i]);
                i++;
                continue;
            }

            result.Append(JsonEncodedText.Encode(fields[matched].Value, encoder).ToString());
            i += fields[matched].Placeholder.Length;
        }

        return result.ToString();
    }
}
