using System.Reflection;
using Xunit.Sdk;

namespace Kestrane.Testing;

/// <summary>Wraps every test of the assembly it is put on in an <see cref="ErrorWatch"/>.</summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class FailOnUnexpectedErrorsAttribute : BeforeAfterTestAttribute
{
    private static readonly AsyncLocal<ErrorWatch?> _watch = new();

    /// <summary>Full names of test classes or methods (Class.Method) left unwatched; each use says why and for how long.</summary>
    public string[] Unwatched { get; set; } = [];

    public override void Before(MethodInfo methodUnderTest)
    {
        ArgumentNullException.ThrowIfNull(methodUnderTest);
        string type = methodUnderTest.ReflectedType?.FullName ?? string.Empty;
        bool unwatched = Array.IndexOf(Unwatched, type) >= 0 || Array.IndexOf(Unwatched, type + "." + methodUnderTest.Name) >= 0;
        _watch.Value = unwatched ? null : ErrorWatch.Begin();
    }

    public override void After(MethodInfo methodUnderTest)
    {
        ErrorWatch? watch = _watch.Value;
        _watch.Value = null;
        watch?.Dispose();
    }
}
