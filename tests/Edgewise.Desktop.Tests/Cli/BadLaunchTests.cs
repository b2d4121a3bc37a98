/*
 * Feeds wrong arguments to the program and checks the exit code and the message. Parse covers what
 * CommandLine.Parse refuses by itself; Run covers arguments that parse well but that Program.Run
 * must turn down, such as an unreadable script or an unwritable recording. AssertOneClearLine is
 * the shared check on the message, and the files the tests need lie in a temporary folder made by
 * the constructor.
 */
using Edgewise.Desktop.Cli;

namespace Edgewise.Desktop.Tests.Cli;

/// <summary>Bad command lines, as a careless or hostile user types them: each gets one plain line and its exit code.</summary>
public sealed class BadLaunchTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ew-badlaunch-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder has to exist before a test starts, because the {dir} cases need a real folder
    /// where a file is expected.
    /// </summary>
    public BadLaunchTests() => Directory.CreateDirectory(_dir);

    private static (LaunchOptions? Options, int Code, string Err) Parse(params string[] args)
    {
        var error = new StringWriter();
        var options = CommandLine.Parse(args, TextWriter.Null, error, out var code);
        return (options, code, error.ToString());
    }

    /// <summary>
    /// The message must carry the program's prefix and show no trace of an exception: no stack
    /// frame and no framework type name.
    /// </summary>
    private static void AssertOneClearLine(string err)
    {
        Assert.StartsWith("edgewise: ", err, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", err, StringComparison.Ordinal);
        Assert.DoesNotContain("System.", err, StringComparison.Ordinal);
        Assert.DoesNotContain("Nullable", err, StringComparison.Ordinal);
    }

    /// <summary>
    /// A bar separates the arguments within one string. "--seed|abc" becomes two arguments, and
    /// "--record|" passes an empty value, which differs from leaving the value out. 99999999999 is
    /// all digits but does not fit in 32 bits.
    /// </summary>
    [Theory]
    [InlineData("--data-dir|", "--data-dir")]
    [InlineData("--data-dir|   ", "--data-dir")]
    [InlineData("--seed|abc", "--seed 'abc': expected a whole number")]
    [InlineData("--seed|99999999999", "--seed '99999999999'")]
    [InlineData("--frames|ten", "--frames 'ten': expected a whole number")]
    [InlineData("--frames|-5", "--frames wants 1 or more")]
    [InlineData("--input-script|{dir}", "is a folder, not a file")]
    [InlineData("--record|{dir}", "is a folder, not a file")]
    [InlineData("--record|", "--record wants a file path")]
    [InlineData("--input-script|", "--input-script wants a file path")]
    [InlineData("--data-dir|--headless", "--data-dir wants a path, but '--headless' looks like an option")]
    [InlineData("--record|--debug", "--record wants a path, but '--debug' looks like an option")]
    public void A_bad_value_gets_one_plain_line_and_the_usage_exit_code(string args, string message)
    {
        // {dir} is replaced at run time because an attribute can hold only constants, and the
        // folder's name is new for each instance.
        var (o, code, err) = Parse(args.Replace("{dir}", _dir, StringComparison.Ordinal).Split('|'));
        Assert.Null(o);
        Assert.Equal(CommandLine.UsageError, code);
        Assert.Contains(message, err, StringComparison.Ordinal);
        AssertOneClearLine(err);
    }

    /// <summary>
    /// Throws if the arguments do not parse, so a usage code returned from here was decided by
    /// Program.Run and not by the parser.
    /// </summary>
    private int Run(out string err, params string[] args)
    {
        var options = CommandLine.Parse([.. args, "--data-dir", Path.Combine(_dir, "data")], TextWriter.Null, TextWriter.Null, out _)
                      ?? throw new InvalidOperationException("the test's options do not parse");
        var error = new StringWriter();
        var code = Program.Run(options, error);
        err = error.ToString();
        return code;
    }

    [Fact]
    public void An_input_script_that_cannot_be_read_is_a_usage_error_not_a_stack_trace()
    {
        // The kernel refuses to read a process's memory at address 0: a file that exists and cannot be read, even as root.
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(CommandLine.UsageError, Run(out var err, "--headless", "--frames", "2", "--input-script", "/proc/self/mem"));
        Assert.Contains("the input script '/proc/self/mem' cannot be read", err, StringComparison.Ordinal);
        AssertOneClearLine(err);
    }

    /// <summary>
    /// A key must be given by name. Zero, a negative and a large number are all refused, so no
    /// numeral slips through as a key value.
    /// </summary>
    [Theory]
    [InlineData("999")]
    [InlineData("-3")]
    [InlineData("0")]
    public void An_input_script_naming_a_key_by_number_is_refused_before_the_run(string key)
    {
        var script = Path.Combine(_dir, "keys.txt");
        File.WriteAllText(script, $"1 press 10 10\n2 key {key} down\n");
        Assert.Equal(CommandLine.UsageError, Run(out var err, "--headless", "--frames", "5", "--input-script", script));
        Assert.Contains($"line 2: there is no key named '{key}'", err, StringComparison.Ordinal);
    }

    [Fact]
    public void A_recording_that_cannot_be_written_is_refused_before_the_run()
    {
        var path = Path.Combine(_dir, "no-such-folder", "rec.txt");
        Assert.Equal(CommandLine.UsageError, Run(out var err, "--headless", "--frames", "2", "--record", path));
        Assert.Contains("--record", err, StringComparison.Ordinal);
        Assert.Contains("cannot be written", err, StringComparison.Ordinal);
        AssertOneClearLine(err);
        // The refusal must not leave a file behind.
        Assert.False(File.Exists(path));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
