/*
 * Runs the program as a process through DesktopProgram and checks what a caller sees: the exit
 * code, standard error and standard output. Refused options must end with code 2 and explain
 * themselves on standard error, while --version and --help answer on standard output with code 0.
 */
namespace CounterRush.Desktop.Tests;

/// <summary>The real program with bad options: exit code 2, the message and the usage, no window needed.</summary>
public sealed class BadOptionTests
{
    /// <summary>
    /// Each row is split on single spaces, so no argument in it can hold a space. The message has
    /// to be on the first line of standard error, ahead of the usage.
    /// </summary>
    [Theory]
    [InlineData("--nonsense", "unknown option '--nonsense'")]
    [InlineData("--size 12x", "--size: '12x'")]
    [InlineData("--scene kitchen", "unknown scene 'kitchen'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--level 0", "--level: '0'")]
    [InlineData("--size 16384x9216", "each side 64 to 8192 pixels")]
    [InlineData("--autoplay --autoplay-pace 9", "--autoplay-pace: '9' is out of range (seconds from 0.05 to 5)")]
    public void Bad_option_exits_2_with_a_message_and_the_usage(string args, string message)
    {
        var result = DesktopProgram.RunHeadless(args.Split(' '));
        Assert.Equal(2, result.ExitCode);
        var lines = result.Stderr.Split('\n');
        Assert.Contains(message, lines[0]);
        Assert.Contains("usage: CounterRush", result.Stderr);
        Assert.Equal("", result.Stdout.Trim());
    }

    /// <summary>
    /// The folder handed to Run is listed after the exit and must still be empty, which shows that
    /// the refusal comes before anything is written there.
    /// </summary>
    [Fact]
    public void Empty_data_folder_exits_2_before_touching_any_file()
    {
        using var dir = new DesktopProgram.TempDir();
        var result = DesktopProgram.Run(dir.Path, "--data-dir", "");
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--data-dir: the folder name is empty", result.Stderr);
        Assert.Empty(Directory.EnumerateFileSystemEntries(dir.Path));
    }

    /// <summary>
    /// The pattern fixes the shape, three dotted numbers after the name, so a new version number
    /// does not break the test, and it accepts either line ending.
    /// </summary>
    [Fact]
    public void Version_prints_the_name_and_a_version_number()
    {
        var result = DesktopProgram.RunHeadless("--version");
        Assert.Equal(0, result.ExitCode);
        Assert.Matches(@"^Counter Rush \d+\.\d+\.\d+\r?\n$", result.Stdout);
    }

    [Fact]
    public void Missing_input_script_exits_2()
    {
        var result = DesktopProgram.RunHeadless("--input", "/nonexistent/script.txt");
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--input: cannot read", result.Stderr);
    }

    /// <summary>
    /// Usage that was asked for goes to standard output, unlike the usage after a bad option.
    /// </summary>
    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        var result = DesktopProgram.RunHeadless("--help");
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("--screenshot FILE", result.Stdout);
        Assert.Contains("frame N resize W H", result.Stdout);
    }
}
