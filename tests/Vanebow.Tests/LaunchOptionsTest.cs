/*
 * Pins down how LaunchOptions.Parse turns command-line words into settings: the defaults, what one
 * option implies, which options need or exclude each other, and the range of each number. Parse
 * reports a bad command line through Error and does not throw, so tests of valid input check that
 * Error is null, mostly before reading the values. The last test goes through Program.Main to
 * check the exit code and the message a user sees.
 */
namespace Vanebow.Tests;

public class LaunchOptionsTest
{
    [Fact]
    public void AutoplayImpliesHeadlessAndReadsNumbers()
    {
        // --headless is not given; --autoplay alone turns it on.
        var o = LaunchOptions.Parse(new[] { "--autoplay", "--seed", "7", "--frames", "20000" });
        Assert.True(o.Headless);
        Assert.True(o.AutoPlay);
        Assert.Equal(7, o.Seed);
        Assert.Equal(20000, o.Frames);
        Assert.Null(o.Error);
    }

    [Theory]
    [InlineData(new[] { "--autoplay", "--window" }, false)]
    [InlineData(new[] { "--window", "--autoplay" }, false)]
    [InlineData(new[] { "--headless", "--autoplay" }, true)]
    [InlineData(new[] { "--autoplay" }, true)]
    public void AutoplayPlaysInTheWindowOnlyWhenAskedFor(string[] args, bool headless)
    {
        // The result must not depend on the order of the words: --window wins over the implied
        // headless mode whether it comes before or after --autoplay.
        var o = LaunchOptions.Parse(args);
        Assert.Null(o.Error);
        Assert.True(o.AutoPlay);
        Assert.Equal(headless, o.Headless);
    }

    [Fact]
    public void CheckTablesTakesAnOptionalFolder()
    {
        Assert.Null(LaunchOptions.Parse(new[] { "--check-tables" }).TablesFolder);
        Assert.Equal("x", LaunchOptions.Parse(new[] { "--check-tables", "x" }).TablesFolder);
        // A following word that is itself an option is not taken as the folder, so --headless
        // keeps its own meaning.
        Assert.True(LaunchOptions.Parse(new[] { "--check-tables", "--headless" }).Headless);
    }

    [Fact]
    public void ScreenshotDefaultsToThirtyFrames()
    {
        var o = LaunchOptions.Parse(new[] { "--screenshot", "a.png" });
        Assert.Equal("a.png", o.ScreenshotFile);
        // The count comes from --screenshot, as no --frames is given.
        Assert.Equal(30, o.Frames);
    }

    [Theory]
    [InlineData(new string[0], "expert")]
    [InlineData(new[] { "--bot", "novice" }, "novice")]
    [InlineData(new[] { "--bot", "average", "--sessions", "2" }, "average")]
    [InlineData(new[] { "--window", "--bot", "Expert" }, "expert")]
    public void TheBotIsTheExpertUnlessAnotherIsNamed(string[] extra, string bot)
    {
        // --autoplay is put in front because --bot without it is an error. Names are matched
        // without regard to case: Expert gives expert.
        var o = LaunchOptions.Parse(new[] { "--autoplay" }.Concat(extra).ToArray());
        Assert.Null(o.Error);
        Assert.Equal(bot, o.Bot.Name);
    }

    [Fact]
    public void BalanceTakesAnOptionalFolderSeedsAndJobs()
    {
        var o = LaunchOptions.Parse(new[] { "--balance" });
        Assert.Null(o.Error);
        Assert.True(o.Balance);
        // Without a folder the property stays null, while seeds and jobs fall back to 20 and 4.
        Assert.Null(o.BalanceFolder);
        Assert.Equal(20, o.Seeds);
        Assert.Equal(4, o.Jobs);
        o = LaunchOptions.Parse(new[] { "--balance", "out", "--seeds", "5", "--jobs", "2", "--frames", "9000" });
        Assert.Null(o.Error);
        Assert.Equal("out", o.BalanceFolder);
        Assert.Equal((5, 2, 9000), (o.Seeds, o.Jobs, o.Frames));
    }

    [Theory]
    [InlineData("--bot", "pro", "--autoplay")]
    [InlineData("--autoplay", "--bot")]
    [InlineData("--bot", "novice")]
    [InlineData("--seeds", "3")]
    [InlineData("--balance", "--jobs", "0")]
    [InlineData("--balance", "--seeds", "x")]
    [InlineData("--balance", "--autoplay")]
    [InlineData("--seed", "x")]
    [InlineData("--frames", "-3")]
    [InlineData("--bogus")]
    [InlineData("--screenshot")]
    [InlineData("--lang", "fr")]
    [InlineData("--window", "--headless")]
    [InlineData("--autoplay", "--frame-times", "t.csv")]
    [InlineData("--autoplay", "--window", "--frame-times")]
    [InlineData("--autoplay", "--input", "mouse")]
    [InlineData("--input", "keyboard")]
    [InlineData("--autoplay", "--sessions", "2", "--input", "gamepad")]
    [InlineData("--autoplay", "--realtime")]
    [InlineData("--realtime")]
    [InlineData("--autoplay", "--window", "--realtime", "--cue-times")]
    [InlineData("--autoplay", "--window", "--cue-times", "c.txt")]
    public void BadArgumentsAreReported(params string[] args)
    {
        // The cases fall into four groups: a value that is unknown or malformed (pro, fr, x, -3),
        // a value missing at the end (--bot, --screenshot), an option without the one it depends
        // on (--seeds without --balance, --realtime without --window), and options that exclude
        // each other (--window with --headless, --balance with --autoplay).
        Assert.NotNull(LaunchOptions.Parse(args).Error);
    }

    [Theory]
    [InlineData(new string[0], InputDevice.Pointer)]
    [InlineData(new[] { "--input", "pointer" }, InputDevice.Pointer)]
    [InlineData(new[] { "--input", "keyboard" }, InputDevice.Keyboard)]
    [InlineData(new[] { "--input", "gamepad", "--window" }, InputDevice.Gamepad)]
    public void TheBotPlaysWithTheDeviceAskedFor(string[] extra, InputDevice device)
    {
        // Without --input the bot uses the pointer. The keyboard case shows that choosing a device
        // does not require a window.
        var o = LaunchOptions.Parse(new[] { "--autoplay" }.Concat(extra).ToArray());
        Assert.Null(o.Error);
        Assert.Equal(device, o.BotInput);
    }

    [Theory]
    [InlineData("--frames", "2147483647")]
    [InlineData("--frames", "1000001")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--sessions", "0")]
    [InlineData("--sessions", "10001")]
    [InlineData("--seed", "-1")]
    [InlineData("--seed", "2147483648")]
    [InlineData("--crowd", "0")]
    [InlineData("--crowd", "1001")]
    [InlineData("--frames", "1e3")]
    [InlineData("--frames", " 30")]
    public void NumbersOutOfTheirRangeAreUsageErrors(string option, string value)
    {
        // --crowd and --sessions are given along with the run they belong to, so that the number
        // is the only thing left to complain about.
        string[] args = option is "--crowd" or "--sessions" ? new[] { "--autoplay", "--window", option, value } : new[] { option, value };
        string? error = LaunchOptions.Parse(args).Error;
        Assert.NotNull(error);
        // The start of the message shows that the range check refused the value and not some other
        // rule. It also covers text that is no plain whole number (1e3, a leading space) and
        // values too big for an int, such as 99999999999.
        Assert.StartsWith(option + " needs a whole number from ", error);
    }

    [Theory]
    [InlineData("--frames", "1000000")]
    [InlineData("--frames", "0")]
    [InlineData("--seed", "0")]
    [InlineData("--seed", "2147483647")]
    public void NumbersAtTheEdgesOfTheirRangeAreAccepted(string option, string value)
    {
        // Both ends are inclusive: 0 to 1000000 for frames, where 1000001 is refused, and 0 to
        // 2147483647, the largest int, for the seed.
        Assert.Null(LaunchOptions.Parse(new[] { option, value }).Error);
    }

    [Fact]
    public void TheRealTimeRunTakesItsCueFileAndVerboseGoesWithAnyRun()
    {
        // --cue-times is refused without --realtime, and --realtime without --window, so the whole
        // chain is given. --verbose depends on nothing and is also parsed alone.
        var o = LaunchOptions.Parse(new[] { "--autoplay", "--window", "--realtime", "--cue-times", "c.txt", "--verbose" });
        Assert.Null(o.Error);
        Assert.True(o.RealTime && o.Verbose);
        Assert.Equal("c.txt", o.CueTimesFile);
        Assert.True(LaunchOptions.Parse(new[] { "--verbose" }).Verbose);
    }

    [Fact]
    public void TheLargestCrowdAndSessionCountsAreAccepted()
    {
        // These are the upper limits; 1001 and 10001 are refused.
        Assert.Null(LaunchOptions.Parse(new[] { "--autoplay", "--window", "--crowd", "1000" }).Error);
        Assert.Null(LaunchOptions.Parse(new[] { "--autoplay", "--sessions", "10000" }).Error);
    }

    [Fact]
    public void AnOutOfRangeNumberExitsWithTheUsageCode()
    {
        var error = new StringWriter();
        // Console.Error belongs to the whole process, so it is put back in the finally block even
        // if Main throws or the exit code is wrong; otherwise later tests would write into this
        // buffer.
        TextWriter before = Console.Error;
        Console.SetError(error);
        try
        {
            // Exit code 2 stands for a usage error.
            Assert.Equal(2, Program.Main(new[] { "--headless", "--frames", "2147483647" }));
        }
        finally
        {
            Console.SetError(before);
        }
        // The message names the option and both limits, so the user can correct the value from it.
        Assert.Contains("--frames needs a whole number from 0 to 1000000", error.ToString());
    }
}
