using System.Runtime.Versioning;
using Kestrane.Engine.Media.Gallery;

namespace Kestrane.Engine.Tests.Media.Gallery;

/// <summary>The viewer started as a program with one argument: a stand-in on PATH records what it was given.</summary>
[UnsupportedOSPlatform("windows")]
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
        var viewer = XdgOpenViewer.FromPath("relative/bin" + Path.PathSeparator + Path.PathSeparator + bin);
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

    private static void WriteProgram(string path, string script)
    {
        File.WriteAllText(path, script);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
