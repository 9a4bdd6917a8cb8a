/*
 * Checks what DebugLog leaves on disk and on the console. One test writes past the size limit,
 * then starts again on an oversized file, and looks at which text ends up in heist.log and which
 * in heist.log.1. The other logs a caught exception and compares the full trace in the file with
 * the single console line. Each log is disposed before its file is read.
 */
using Heist.Platform.Core;

namespace Heist.Platform.Tests.Core;

public sealed class DebugLogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("heist-log-").FullName;
    private string File_ => Path.Combine(_dir, "heist.log");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_log_is_set_aside_past_its_size_during_a_run_and_at_the_start_of_the_next()
    {
        const int max = 4096;
        using (var log = new DebugLog(File_, null, maxFileBytes: max))
            for (int i = 0; i < 200; i++) log.Info($"line {i:D3} of the first run"); // about 8 KB

        // The 100 spare bytes allow for the one line that may carry a file past the limit.
        Assert.True(new FileInfo(File_).Length < max + 100);
        Assert.True(new FileInfo(File_ + ".1").Length < max + 100);
        Assert.EndsWith("line 199 of the first run", File.ReadAllLines(File_)[^1]);
        Assert.False(File.Exists(File_ + ".2"));

        // A file already past the size at start is set aside before the first line of the run.
        File.WriteAllText(File_, new string('x', max) + "\n");
        // The file holds 4096 x's and a line end, 4097 bytes, so it is already over the limit when
        // this log opens it.
        using (var log = new DebugLog(File_, null, maxFileBytes: max)) log.Info("second run");
        Assert.EndsWith("second run", Assert.Single(File.ReadAllLines(File_)));
        Assert.StartsWith("xxx", File.ReadAllText(File_ + ".1"));
    }

    [Fact]
    public void A_caught_fault_has_its_stack_trace_in_the_file_and_one_line_on_the_console()
    {
        var console = new StringWriter();
        Exception fault;
        // An exception gets its stack trace only by being thrown, so Fail throws it for real; had
        // Fail returned, the "not reached" message would break the comparisons below.
        try { Fail(); throw new InvalidOperationException("not reached"); }
        catch (InvalidOperationException ex) { fault = ex; }
        const string Line = "Thrower on 'Bad' failed in Update: InvalidOperationException: boom";
        using (var log = new DebugLog(File_, console)) log.Error(Line, fault);

        Assert.Equal("error: " + Line + Environment.NewLine, console.ToString());
        var lines = File.ReadAllLines(File_);
        Assert.EndsWith(" ERROR " + Line, lines[0]);
        Assert.Equal("    System.InvalidOperationException: boom", lines[1]);
        Assert.Contains(lines.Skip(2), l => l.StartsWith("       at ", StringComparison.Ordinal) && l.Contains(nameof(Fail), StringComparison.Ordinal));
    }

    private static void Fail() => throw new InvalidOperationException("boom");
}
