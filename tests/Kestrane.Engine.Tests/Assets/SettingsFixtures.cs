/*
 * Gives the settings loader a range of class shapes to fill from YAML. One wide class has fields
 * of many kinds, and smaller ones differ in how, or whether, they can be constructed. Tests hand
 * the loader this assembly and name a class by its simple name in a file's `type:` key, so
 * renaming a class or field here breaks the YAML texts that use it.
 */
using System.Diagnostics.CodeAnalysis;
using Kestrane.Engine.Assets;

namespace Kestrane.Engine.Tests.Assets;

/// <summary>Asset classes the loader tests name in their files (names kept distinct from other tests' assets).</summary>
public static class SettingsFixtures
{
    public enum YamlFixtureLevel
    {
        Low,
        Medium,
        High,
    }

    /// <summary>
    /// Values are single bits, so Read and Write combine to 3.
    /// </summary>
    [Flags]
    public enum YamlFixtureAccess
    {
        None = 0,
        Read = 1,
        Write = 2,
    }

    /// <summary>
    /// Several fields start away from their type's default, such as timeout at 5 and level at
    /// Medium (1, not 0). A field that loading leaves alone can thus be told from one reset to
    /// zero.
    /// </summary>
    public sealed class YamlFixtureSettings : SettingsAsset
    {
        public int timeout = 5;
        public float rate = 1f;
        public double ratio;
        public long big;
        public byte small;
        public bool enabled;
        [SuppressMessage("Style", "IDE1006", Justification = "An acronym key as the shipped DebugSettings.yaml writes it.")]
        public bool CI;
        public string oneTrustBaseURL = "http://127.0.0.1:5080/";
        public string? note = "default";
        public YamlFixtureLevel level = YamlFixtureLevel.Medium;
        public YamlFixtureAccess access;
        public string[] scenes = ["Boot"];
        public List<string> tags = [];
        public List<int> ports = [];
        public int? optional = 1;
        public YamlFixtureRetry retry = new();
        public YamlFixtureTint tint = new() { r = 0.5f, a = 1f };
        public YamlFixtureRetry[] policies = [];
        public Action<string>? logOutput;
        public readonly int fixedValue = 1;
        public Dictionary<string, int> table = [];
        public decimal price;
        public char letter;
        public Version? version;
        public System.Text.StringBuilder? builder;
    }

    public abstract class YamlFixtureAbstractSettings : SettingsAsset;

    /// <summary>
    /// The only constructor is private, so a lookup of public constructors finds none.
    /// </summary>
    public sealed class YamlFixtureHiddenSettings : SettingsAsset
    {
        public int count;

        private YamlFixtureHiddenSettings()
        {
        }
    }

    public sealed class YamlFixtureFailingSettings : SettingsAsset
    {
        public YamlFixtureFailingSettings() => throw new InvalidOperationException("no settings today");
    }

    /// <summary>
    /// The primary constructor replaces the implicit parameterless one, so no instance can be made
    /// without a size.
    /// </summary>
    public sealed class YamlFixtureSizedSettings(int size) : SettingsAsset
    {
        public int size = size;
    }

    public sealed class YamlFixtureGenericSettings<T> : SettingsAsset
    {
        public T? value;
    }

    public class YamlFixtureBaseSettings : SettingsAsset
    {
        public int depth = 1;
    }

    /// <summary>Hides the base class's field with one of another type.</summary>
    public sealed class YamlFixtureDerivedSettings : YamlFixtureBaseSettings
    {
        /// <summary>
        /// An instance carries both fields: the int 1 seen through the base class and this string
        /// seen through the derived one.
        /// </summary>
        public new string depth = "shallow";
    }

    public sealed class YamlFixtureOtherSettings : SettingsAsset
    {
        public string label = string.Empty;
    }

    public sealed class YamlFixtureRetry
    {
        public int count = 1;
        public float delaySeconds = 2f;
    }

    public struct YamlFixtureTint
    {
        public float r;
        public float g;
        public float b;
        public float a;
    }

    /// <summary>
    /// TwinA and TwinB each nest a class of the same simple name, so that name alone fits two
    /// types.
    /// </summary>
    public static class TwinA
    {
        public sealed class YamlFixtureTwinSettings : SettingsAsset;
    }

    public static class TwinB
    {
        public sealed class YamlFixtureTwinSettings : SettingsAsset;
    }
}
