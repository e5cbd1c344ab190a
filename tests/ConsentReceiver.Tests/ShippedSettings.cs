using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using YamlDotNet.Serialization;

namespace Kestrane.ConsentReceiver.Tests;

/// <summary>The consent template of the app's shipped connection settings, and bodies built from it as the app builds them.</summary>
internal static class ShippedSettings
{
    private const string SettingsPath = "src/Kestrane.Desktop/Assets/Settings/ConnectionSettings.yaml";

    private static readonly Lazy<string> template = new(ReadTemplate);

    /// <summary>The template as shipped: single quotes, CR LF, tabs and spaces.</summary>
    public static string Template => template.Value;

    /// <summary>
    /// Quotes turned double, then each placeholder replaced in one pass by its value escaped as JSON text; country
    /// and city are left empty.
    /// </summary>
    public static string Body(string name, string surname, string mail)
    {
        string json = Template.Replace('\'', '"');
        (string Placeholder, string Value)[] fields = [("_name", name), ("_surname", surname), ("_city", ""), ("_country", ""), ("_mail", mail)];
        var body = new StringBuilder(json.Length + 64);
        for (int i = 0; i < json.Length;)
        {
            int matched = Array.FindIndex(fields, field => string.CompareOrdinal(json, i, field.Placeholder, 0, field.Placeholder.Length) == 0);
            if (matched < 0)
            {
                body.Append(json[i++]);
                continue;
            }

            body.Append(JsonEncodedText.Encode(fields[matched].Value, JavaScriptEncoder.UnsafeRelaxedJsonEscaping).ToString());
            i += fields[matched].Placeholder.Length;
        }

        return body.ToString();
    }

    private static string ReadTemplate()
    {
        string root = Repository.Root();
        Dictionary<string, object> settings = new DeserializerBuilder().Build()
            .Deserialize<Dictionary<string, object>>(File.ReadAllText(Path.Combine(root, SettingsPath)));
        return settings.TryGetValue("oneTrustBodyTemplate", out object? template) && template is string text
            ? text
            : throw new InvalidOperationException($"{SettingsPath} has no oneTrustBodyTemplate.");
    }
}
