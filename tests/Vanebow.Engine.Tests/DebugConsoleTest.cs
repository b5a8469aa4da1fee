/*
 * Captures both console streams and a real log file while one message of each kind is written,
 * then checks where each message arrived. Console and Debug settings belong to the whole process,
 * so they are saved first and restored in the finally block even if logging throws.
 */
namespace Vanebow.Engine.Tests;

/// <summary>
/// The console shows a player warnings and errors only; "--verbose" adds the information lines, and lines
/// marked for the log file never reach the console. The log file keeps every line either way.
/// </summary>
public sealed class DebugConsoleTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_console_shows_information_only_when_verbose_and_the_file_keeps_everything(bool verbose)
    {
        // A fresh id in every message and in the folder name keeps this run's lines apart from
        // whatever else is logged meanwhile.
        string id = Guid.NewGuid().ToString("N");
        string log = Path.Combine(Path.GetTempPath(), "vanebow-debug-" + id, "test.log");
        var output = new StringWriter();
        var errors = new StringWriter();
        TextWriter outBefore = Console.Out, errBefore = Console.Error;
        bool verboseBefore = Debug.Verbose, consoleBefore = Debug.ConsoleEnabled;
        try
        {
            Console.SetOut(output);
            Console.SetError(errors);
            Debug.ConsoleEnabled = true;
            Debug.Verbose = verbose;
            Debug.OpenLogFile(log);
            Debug.Log("info " + id);
            Debug.LogFileOnly("file only " + id);
            Debug.LogWarning("warn " + id);
            Debug.LogError("err " + id);
        }
        finally
        {
            // The file is closed before it is read below, so that the lines are written out and
            // the folder can be deleted.
            Debug.CloseLogFile();
            Debug.Verbose = verboseBefore;
            Debug.ConsoleEnabled = consoleBefore;
            Console.SetOut(outBefore);
            Console.SetError(errBefore);
        }
        Assert.Equal(verbose, output.ToString().Contains("info " + id));
        // Both streams are joined, so a leak into either one fails.
        Assert.DoesNotContain("file only " + id, output.ToString() + errors.ToString());
        Assert.Contains("warning: warn " + id, errors.ToString());
        Assert.Contains("error: err " + id, errors.ToString());
        string file = File.ReadAllText(log);
        foreach (string line in new[] { "info ", "file only ", "warn ", "err " }) Assert.Contains(line + id, file);
        Directory.Delete(Path.GetDirectoryName(log)!, true);
    }
}
