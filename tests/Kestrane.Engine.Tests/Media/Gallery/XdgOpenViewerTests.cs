using System.Runtime.Versioning;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Media.Gallery;

namespace Kestrane.Engine.Tests.Media.Gallery;

/// <summary>The viewer started as a program with one argument: a stand-in on PATH records what it was given.</summary>
[UnsupportedOSPlatform("windows")]
[Collection(StaticStateCollection.Name)] // one test sets the process's PATH
public sealed class XdgOpenViewerTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("kestrane-viewer-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public async Task The_saved_file_is_the_one_argument_whatever_its_name_holds_and_no_shell_reads_it()
    {
        string bin = Directory.CreateDirectory(Path.Combine(_root, "bin")).FullName;
        string record = Path.Combine(_root, "arguments");
        WriteProgram(Path.Combine(bin, XdgOpenViewer.ProgramName), $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{record}'\n");

        // The client's name as typed can hold a quote, a space and what a shell would run.
        string pdf = Path.Combine(_root, "kestrane-assessment-D'Arco $(touch pwned) `id`; rm -rf x-20270103-10-00-00.pdf");
        var viewer = XdgOpenViewer.FromPath(string.Join(Path.PathSeparator, "relative/bin", string.Empty, _root, bin)); // _root holds none
        Assert.Equal(Path.Combine(bin, XdgOpenViewer.ProgramName), viewer.Program);

        await viewer.Launch(pdf);

        Assert.Equal(["1", pdf, ""], (await File.ReadAllTextAsync(record, TestContext.Current.CancellationToken)).Split('\n'));
        Assert.False(File.Exists(Path.Combine(_root, "pwned")));
        Assert.False(File.Exists("pwned"));
    }

    [Fact]
    public void Without_an_executable_program_on_an_absolute_folder_of_the_path_there_is_no_viewer()
    {
        string bin = Directory.CreateDirectory(Path.Combine(_root, "bin")).FullName;
        File.WriteAllText(Path.Combine(bin, XdgOpenViewer.ProgramName), "#!/bin/sh\n"); // not executable
        string other = Directory.CreateDirectory(Path.Combine(_root, "other")).FullName;
        WriteProgram(Path.Combine(other, XdgOpenViewer.ProgramName), "#!/bin/sh\n");

        Assert.False(XdgOpenViewer.FromPath(bin).IsAvailable);
        Assert.False(XdgOpenViewer.FromPath(string.Empty).IsAvailable);

        // A relative entry means the working folder of the moment: never looked in, even where it leads to one.
        Assert.False(XdgOpenViewer.FromPath(Path.GetRelativePath(Environment.CurrentDirectory, other)).IsAvailable);
        Assert.True(XdgOpenViewer.FromPath(other).IsAvailable);
    }

    [Fact]
    public void Without_a_search_path_given_the_processs_own_path_is_searched()
    {
        string bin = Directory.CreateDirectory(Path.Combine(_root, "bin")).FullName;
        WriteProgram(Path.Combine(bin, XdgOpenViewer.ProgramName), "#!/bin/sh\n");
        string? path = Environment.GetEnvironmentVariable("PATH");
        Environment.SetEnvironmentVariable("PATH", bin + Path.PathSeparator + path);
        try
        {
            Assert.Equal(Path.Combine(bin, XdgOpenViewer.ProgramName), XdgOpenViewer.FromPath().Program);
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
        }
    }

    [Fact]
    public async Task A_relative_path_is_refused_without_naming_it_and_with_no_viewer_nothing_starts()
    {
        string record = Path.Combine(_root, "ran");
        string program = Path.Combine(_root, XdgOpenViewer.ProgramName);
        WriteProgram(program, $"#!/bin/sh\ntouch '{record}'\n");

        ArgumentException refused = Assert.Throws<ArgumentException>(() => new XdgOpenViewer(program).Open("kestrane-assessment-Rossi.pdf"));
        Assert.DoesNotContain("Rossi", refused.Message, StringComparison.Ordinal);
        Task none = new XdgOpenViewer(null).Launch(Path.Combine(_root, "kestrane-assessment-Rossi.pdf"));
        await none;

        Assert.True(none.IsCompletedSuccessfully);
        Assert.False(File.Exists(record));
    }

    /// <summary>A viewer that reads its input to the end and then exits with a code, or one gone since it was found.</summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(3, "[Viewer] xdg-open ended with code 3: the file may not have opened.")]
    [InlineData(null, "[Viewer] xdg-open could not be started: the file was not opened.")]
    public async Task The_launch_ends_when_the_viewer_does_and_a_failure_is_logged_without_the_files_name(int? exitCode, string warning)
    {
        string record = Path.Combine(_root, "read");
        string program = Path.Combine(_root, XdgOpenViewer.ProgramName);
        if (exitCode is { } code)
        {
            WriteProgram(program, $"#!/bin/sh\ncat > /dev/null\nprintf '%s' \"$1\" > '{record}'\nexit {code}\n");
        }

        string pdf = Path.Combine(_root, "kestrane-assessment-Rossi-20270103-10-00-00.pdf");
        using var capture = LogCapture.Begin();

        await new XdgOpenViewer(program).Launch(pdf);

        Assert.Equal(exitCode is null ? null : pdf, File.Exists(record) ? await File.ReadAllTextAsync(record, TestContext.Current.CancellationToken) : null);
        Assert.Equal(warning, string.Join('\n', capture.Messages));
        Assert.DoesNotContain(capture.Messages, m => m.Contains("Rossi", StringComparison.Ordinal));
    }

    private static void WriteProgram(string path, string script)
    {
        File.WriteAllText(path, script);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
