using System.Text.RegularExpressions;
using Kestrane.ConsentReceiver;

namespace Kestrane.Assessment.Tests.Network;

/// <summary>The app's shipped consent template and a consent receiver that expects its token, on a free port.</summary>
public static partial class ConsentFixture
{
    private static readonly Lazy<string> template = new(LoadShippedTemplate);

    public static string Template => template.Value;

    public static string Token => TokenPattern().Match(Template).Groups[1].Value;

    public static Task<ConsentReceiverHost> StartReceiverAsync(int port = 0) =>
        ConsentReceiverHost.StartAsync(new ConsentReceiverOptions
        {
            Port = port,
            DatabasePath = Path.Combine(Path.GetTempPath(), $"kestrane-consent-{Guid.NewGuid():N}.db"),
            ExpectedToken = Token,
        });

    /// <summary>Reads the template out of the shipped settings file, unescaping its YAML double-quoted form.</summary>
    private static string LoadShippedTemplate()
    {
        string file = Path.Combine(Repository.Root(), "src", "Kestrane.Desktop", "Assets", "Settings", "ConnectionSettings.yaml");
        string line = File.ReadLines(file).Single(l => l.StartsWith("oneTrustBodyTemplate:", StringComparison.Ordinal));
        var yaml = new YamlDotNet.RepresentationModel.YamlStream();
        yaml.Load(new StringReader(line));
        var root = (YamlDotNet.RepresentationModel.YamlMappingNode)yaml.Documents[0].RootNode;
        return root.Children.Values.OfType<YamlDotNet.RepresentationModel.YamlScalarNode>().Single().Value!;
    }

    [GeneratedRegex("'requestInformation':\\s*'([^']*)'")]
    private static partial Regex TokenPattern();
}
