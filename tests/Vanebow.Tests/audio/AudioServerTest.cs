/*
 * Runs the built game as a child process against a private PulseAudio server and measures what
 * comes out of the sink. The fact attribute decides whether the test runs at all. The test then
 * starts one PulseServer and calls Record twice, for the home screen and for a battle. Each call
 * returns interleaved stereo floats and the time of the first sample. Cue times and that start
 * time must be on the same monotonic clock, because a cue's place in the recording comes from
 * their difference. The figures are reported before the assertions, and Dispose writes them out
 * after the server has stopped.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Vanebow.Audio;
using Vanebow.Engine.Raylib;
using Vanebow.Screens;
using Xunit.Abstractions;

namespace Vanebow.Tests.Audio;

/// <summary>
/// A test that needs a PulseAudio server to start and a display for the window; without either it is
/// reported as skipped with the reason.
/// </summary>
public sealed class AudioServerFactAttribute : FactAttribute
{
    /// <summary>
    /// Lazy runs the tool search and the window probe once per process and keeps the answer, null
    /// included. Null means that everything needed was found.
    /// </summary>
    private static readonly Lazy<string?> s_missing = new(static () =>
    {
        // The first missing tool ends the search and becomes the reason, so the window is probed
        // after both tools are found.
        foreach (string tool in new[] { "pulseaudio", "parec" })
        {
            if (PulseServer.FindTool(tool) is null) return $"{tool} is not installed (scripts/install-deps.sh installs PulseAudio)";
        }
        return RaylibHost.CanOpenWindow(out string? reason) ? null : "no display: " + (reason ?? "none") + " (run under xvfb-run)";
    });

    public AudioServerFactAttribute()
    {
        // The pattern fails on null, which leaves Skip unset and lets the test run.
        if (s_missing.Value is string reason) Skip = "audio server test skipped: " + reason;
    }
}

/// <summary>
/// The game's sound as a player hears it: a private PulseAudio server with a null sink, the game in the
/// window at the 60 fps pace, the sink's monitor recorded. The home and the battle music must be audible,
/// the loose and hit cues must come out within 100 ms of the frames that played them, and no sample of the
/// whole recording may reach full scale. The figures are printed (and appended to the file named by
/// VANEBOW_AUDIO_REPORT, which CI prints).
/// </summary>
public sealed class AudioServerTest(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Frames per second, where a frame is one left and right pair. It has to agree with the rate
    /// given to the null sink and to parec, since each conversion between milliseconds and frames
    /// uses it.
    /// </summary>
    private const int Rate = 44100;
    /// <summary>
    /// Applies to early and late cues alike. FindOffsetMs searches from 150 ms before to 250 ms
    /// after, so an offset beyond this limit can still be measured and reported.
    /// </summary>
    private const double MaxCueOffsetMs = 100;
    /// <summary>
    /// Linear, with 1 as full scale: 0.02 is about -34 dB.
    /// </summary>
    private const float AudibleRms = 0.02f;

    private readonly string root = Path.Combine(Path.GetTempPath(), "vanebow-audio-" + Guid.NewGuid().ToString("N"));
    private readonly StringBuilder report = new();

    public void Dispose()
    {
        string text = report.ToString();
        string? file = Environment.GetEnvironmentVariable("VANEBOW_AUDIO_REPORT");
        if (!string.IsNullOrEmpty(file) && text.Length > 0)
        {
            // Runs from Dispose, so the figures gathered before a failed assertion are still
            // written. A file that can't be written does not turn the test's result into a
            // failure.
            try { File.AppendAllText(file, text); } catch (IOException) { }
        }
        // A folder that was not created raises DirectoryNotFoundException, which is an IOException
        // and is swallowed here too.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    private void Say(string line)
    {
        output.WriteLine(line);
        report.AppendLine("audio: " + line);
    }

    [AudioServerFact]
    public void Home_and_battle_music_are_audible_cues_come_on_time_and_nothing_clips()
    {
        Directory.CreateDirectory(root);
        // Disposed when the test method ends, so the server has been stopped before Dispose
        // deletes the folder it lives in.
        using var server = PulseServer.Start(Path.Combine(root, "pulse"));

        // The home screen, as a normal start shows it (the window's own 60 fps pace).
        float[] home = Record(server, "home", ["--frames", "420", "--lang", "en"], cueFile: null, out _, out _);
        // A battle the bot plays at the real pace, with every cue's start on the monotonic clock.
        string cueFile = Path.Combine(root, "cues.txt");
        // 1500 frames at 60 fps are about 25 s of battle. The cue file's path goes to the game as
        // an argument and to Record, which checks that the game wrote it.
        float[] battle = Record(server, "battle", ["--autoplay", "--window", "--realtime", "--seed", "1", "--frames", "1500", "--cue-times", cueFile],
            cueFile, out double startMs, out string gameOutput);
        var cues = ReadCues(cueFile);

        // A frame index, or -1 for silence, so it has to be checked before it is used as the start
        // of a range.
        int homeOnset = Onset(home);
        Assert.True(homeOnset >= 0, "the home screen was silent");
        // Measured from the first sound on, because the silence while the game starts would pull
        // the level down.
        float homeRms = Rms(home, homeOnset, home.Length / 2);
        Say(F($"home music: RMS {homeRms:0.000}, peak {Peak(home):0.000} over {(home.Length / 2 - homeOnset) / (double)Rate:0.0} s"));

        // With no such cue FirstOrDefault gives a default tuple whose time is 0, which the next
        // check turns into a failure.
        double musicAt = cues.FirstOrDefault(c => c.cue == SoundManager.Sound._BGM_game).ms;
        Assert.True(musicAt > 0, "the battle music never started; the game said: " + gameOutput);
        // The first other cue after the music in file order. If none follows, the window ends one
        // second after the music's start, which leaves 850 ms to measure after the 150 ms
        // allowance.
        double firstEffect = cues.Where(c => c.ms > musicAt && c.cue != SoundManager.Sound._BGM_game).Select(c => c.ms).DefaultIfEmpty(musicAt + 1000).First();
        // Turns a clock time into a frame of the battle recording. A cue 2000 ms after startMs
        // lies at frame 88200. Times outside the recording are clamped to its ends.
        int Frame(double ms) => Math.Clamp((int)Math.Round((ms - startMs) * Rate / 1000.0), 0, battle.Length / 2);
        // The battle music alone: from its start (plus a generous latency) to the first effect.
        float battleMusicRms = Rms(battle, Frame(musicAt + 150), Frame(firstEffect));
        // Reported as a figure but not asserted, since the effects add to it.
        float battleRms = Rms(battle, Frame(musicAt), battle.Length / 2);
        Say(F($"battle music: RMS {battleMusicRms:0.000} before the first cue, {battleRms:0.000} over the whole battle with its cues"));

        var offsets = new List<(SoundManager.Sound cue, double ms, double offset)>();
        foreach (SoundManager.Sound kind in new[] { SoundManager.Sound._game_bowAttack, SoundManager.Sound._game_bowAttackHit })
        {
            // Generating the clip here gives the waveform to look for in the recording.
            float[] clip = Mono(SoundBank.Generate(kind));
            foreach (var c in cues.Where(c => c.cue == kind))
            {
                int expected = Frame(c.ms);
                // Leaves out a cue so near the end that less than about a quarter of its clip
                // could have been recorded.
                if (expected + clip.Length / 4 >= battle.Length / 2) continue;
                offsets.Add((kind, c.ms, FindOffsetMs(battle, clip, expected)));
            }
        }
        foreach (var group in offsets.GroupBy(o => o.cue))
        {
            // The format gives late cues a plus and early ones a minus, so 12.3 prints as +12 and
            // -4.6 as -5.
            string list = string.Join(" ", group.Select(o => F($"{o.offset:+0;-0}")));
            Say(F($"{group.Key}: {group.Count()} cues, offset from their frames in ms: {list} (max {group.Max(o => Math.Abs(o.offset)):0})"));
        }

        float peak = Math.Max(Peak(home), Peak(battle));
        int clipped = Clipped(home) + Clipped(battle);
        Say(F($"peak {peak:0.000} over both recordings, {clipped} samples at full scale"));

        Assert.True(homeRms >= AudibleRms, F($"the home music is not audible (RMS {homeRms:0.000})"));
        Assert.True(battleMusicRms >= AudibleRms, F($"the battle music is not audible (RMS {battleMusicRms:0.000})"));
        // These two counts come before the check of the offsets, because Assert.All passes on an
        // empty list.
        Assert.True(offsets.Count(o => o.cue == SoundManager.Sound._game_bowAttack) >= 3, "the bot loosed fewer than 3 arrows: " + gameOutput);
        Assert.True(offsets.Count(o => o.cue == SoundManager.Sound._game_bowAttackHit) >= 3, "fewer than 3 arrows hit: " + gameOutput);
        Assert.All(offsets, o => Assert.True(Math.Abs(o.offset) <= MaxCueOffsetMs, F($"{o.cue} played at {o.ms:0} ms came out {o.offset:0} ms off its frame")));
        Assert.Equal(0, clipped);
        Assert.True(peak < 1f, F($"the mix reached {peak:0.000}"));
    }

    /// <summary>
    /// Invariant formatting keeps the decimal point the same whatever the machine's locale.
    /// </summary>
    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>Runs the game while the sink's monitor is recorded; answers the stereo samples and the
    /// monotonic time (ms) of the first one.</summary>
    private float[] Record(PulseServer server, string name, string[] args, string? cueFile, out double startMs, out string gameOutput)
    {
        // Recording starts before the game does, so the game's first sound falls inside it.
        using var recorder = server.Record();
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // Runs the game's assembly from the test's own output folder through the dotnet host.
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vanebow.dll"));
        foreach (string a in args) start.ArgumentList.Add(a);
        // Each run has its own data folder under root, so the battle does not start from what the
        // home run saved.
        start.Environment["VANEBOW_DATA_DIR"] = Path.Combine(root, "data-" + name);
        server.Apply(start.Environment);
        using var game = Process.Start(start)!;
        // Both pipes are drained while the game runs. Waiting for the exit first could hang, as a
        // child blocks once a pipe it writes to is full.
        Task<string> stdout = game.StandardOutput.ReadToEndAsync();
        Task<string> stderr = game.StandardError.ReadToEndAsync();
        // A game that hangs is killed after three minutes. The second wait is needed because
        // ExitCode can be read only once the process has ended.
        if (!game.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            game.Kill();
            game.WaitForExit();
        }
        gameOutput = stdout.Result + stderr.Result;
        Assert.True(game.ExitCode == 0, $"the {name} run failed ({game.ExitCode}): {gameOutput}");
        Assert.True(cueFile is null || File.Exists(cueFile), "no cue file was written");
        // The last buffer the game played has to reach the monitor.
        Thread.Sleep(300);
        return recorder.Stop(out startMs);
    }

    private static List<(double ms, SoundManager.Sound cue)> ReadCues(string file)
    {
        var list = new List<(double, SoundManager.Sound)>();
        foreach (string line in File.ReadAllLines(file))
        {
            // A line holds the time in milliseconds, a space and the enum name, as in "1234.5
            // _ui_basic". A malformed line or an unknown name throws and fails the test.
            string[] parts = line.Split(' ');
            list.Add((double.Parse(parts[0], CultureInfo.InvariantCulture), Enum.Parse<SoundManager.Sound>(parts[1])));
        }
        return list;
    }

    private static float[] Mono(SynthClip clip)
    {
        // The matching works in frames at Rate, so a clip at another rate would be compared at the
        // wrong speed.
        Assert.Equal(Rate, clip.SampleRate);
        int frames = clip.Samples.Length / clip.Channels;
        var m = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float s = 0;
            // Averages the interleaved channels: 0.2 on the left and 0.4 on the right give 0.3.
            for (int c = 0; c < clip.Channels; c++) s += clip.Samples[f * clip.Channels + c];
            m[f] = s / clip.Channels;
        }
        return m;
    }

    /// <summary>
    /// Where the clip's start lies in the recording near <paramref name="expected"/> (a frame index), in ms
    /// after it: the best normalised match of the clip's first 150 ms against the recording's mono mix.
    /// </summary>
    private static double FindOffsetMs(float[] stereo, float[] clip, int expected)
    {
        // 150 ms are 6615 samples; a shorter clip is matched whole.
        int n = Math.Min(clip.Length, Rate * 15 / 100);
        double clipNorm = 0;
        for (int i = 0; i < n; i++) clipNorm += clip[i] * (double)clip[i];
        // Searches 6615 frames back and 11025 forward. The start is held at 0 for a cue near the
        // beginning of the recording.
        int from = Math.Max(0, expected - Rate * 150 / 1000), to = expected + Rate * 250 / 1000;
        int frames = stereo.Length / 2;
        double best = double.NegativeInfinity;
        int bestLag = expected;
        // Steps of two frames halve the work and still resolve about 0.05 ms, far finer than the
        // 100 ms limit. The second condition keeps the inner loop inside the recording.
        for (int lag = from; lag <= to && lag + n < frames; lag += 2)
        {
            double dot = 0, norm = 0;
            for (int i = 0; i < n; i++)
            {
                double r = (stereo[2 * (lag + i)] + stereo[2 * (lag + i) + 1]) * 0.5;
                dot += r * clip[i];
                norm += r * r;
            }
            // Dividing by both energies makes the score depend on shape and not on loudness, so a
            // loud stretch of music does not win by level alone. The small term keeps a silent
            // stretch from dividing by zero; it scores 0.
            double score = dot / Math.Sqrt(norm * clipNorm + 1e-12);
            // A strict comparison keeps the earliest of equal matches.
            if (score > best)
            {
                best = score;
                bestLag = lag;
            }
        }
        // Positive is late and negative early: a best lag 441 frames after the expected one gives
        // 10 ms.
        return (bestLag - expected) * 1000.0 / Rate;
    }

    /// <summary>
    /// Finds the first sample above 0.01 in either channel. Halving the sample index gives the
    /// frame, so sample 7 belongs to frame 3.
    /// </summary>
    private static int Onset(float[] stereo)
    {
        for (int i = 0; i < stereo.Length; i++)
        {
            if (MathF.Abs(stereo[i]) > 0.01f) return i / 2;
        }
        return -1;
    }

    /// <summary>
    /// Takes both channels together over the frames from fromFrame up to, but not including,
    /// toFrame. The end is cut to the recording's length, and an empty range gives 0 instead of a
    /// division by zero.
    /// </summary>
    private static float Rms(float[] stereo, int fromFrame, int toFrame)
    {
        double sum = 0;
        int count = 0;
        for (int i = 2 * fromFrame; i < Math.Min(stereo.Length, 2 * toFrame); i++)
        {
            sum += stereo[i] * (double)stereo[i];
            count++;
        }
        return count == 0 ? 0 : (float)Math.Sqrt(sum / count);
    }

    private static float Peak(float[] s)
    {
        float p = 0;
        foreach (float v in s) p = Math.Max(p, MathF.Abs(v));
        return p;
    }

    /// <summary>
    /// Counts from 0.999 in either polarity, so a sample just short of 1 is already a clipped one.
    /// </summary>
    private static int Clipped(float[] s) => s.Count(v => MathF.Abs(v) >= 0.999f);

    /// <summary>
    /// Prefers the host named by the environment, then the current process if that is dotnet
    /// itself, and last leaves the name to be found on the PATH. The name is checked because a test
    /// runner may have an executable of its own.
    /// </summary>
    private static string DotnetHost()
    {
        string? fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return self;
        return "dotnet";
    }
}

/// <summary>
/// A PulseAudio server of the test's own: its runtime folder, no configuration of the machine's, one null
/// sink whose monitor can be recorded; stopped by its process id.
/// </summary>
internal sealed class PulseServer : IDisposable
{
    public const string Sink = "vanebow_test";

    private readonly Process _process;
    private readonly string _dir;

    private PulseServer(Process process, string dir)
    {
        _process = process;
        _dir = dir;
    }

    /// <summary>
    /// Looks through the PATH folders in order for exactly this file name and returns the first
    /// hit, or null.
    /// </summary>
    public static string? FindTool(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>
    /// Has to stay the same path as the one in PULSE_SERVER, because Start takes the appearance of
    /// this file as the sign that the server is ready.
    /// </summary>
    public string Socket => Path.Combine(_dir, "pulse", "native");

    public static PulseServer Start(string dir)
    {
        Directory.CreateDirectory(dir);
        // Gives the folder to its owner alone. The guard is needed because SetUnixFileMode throws
        // on Windows.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The null is ruled out by AudioServerFactAttribute, which skips the test when the tool is
        // missing.
        var start = new ProcessStartInfo(FindTool("pulseaudio")!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -n keeps the default startup script out, so the two -L modules are what gets loaded.
        // Without daemonising, the server stays this child process and Kill reaches it. The idle
        // time of -1 keeps it up while no client is connected.
        foreach (string a in new[]
        {
            "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disable-shm=yes", "--system=no",
            "-L", $"module-null-sink sink_name={Sink} rate=44100 channels=2", "-L", "module-native-protocol-unix",
        })
        {
            start.ArgumentList.Add(a);
        }
        Environ(start.Environment, dir);
        var process = Process.Start(start)!;
        // The handlers throw the output away; reading it is what matters, since a full pipe would
        // block the server.
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = new PulseServer(process, dir);
        var wait = Stopwatch.StartNew();
        // Polls every 50 ms for up to 20 s, and gives up at once if the process has already ended.
        while (!File.Exists(server.Socket))
        {
            if (process.HasExited || wait.Elapsed > TimeSpan.FromSeconds(20))
            {
                // The caller has no server to dispose when this method throws, so the process is
                // ended here.
                server.Dispose();
                throw new InvalidOperationException("the PulseAudio server did not start");
            }
            Thread.Sleep(50);
        }
        return server;
    }

    /// <summary>
    /// Used for the server and for its clients, so all of them resolve to the same socket and sink.
    /// HOME is redirected as well, which keeps the user's own PulseAudio settings out.
    /// </summary>
    private static void Environ(IDictionary<string, string?> env, string dir)
    {
        env["XDG_RUNTIME_DIR"] = dir;
        env["HOME"] = dir;
        env["PULSE_RUNTIME_PATH"] = Path.Combine(dir, "pulse");
        env["PULSE_SERVER"] = "unix:" + Path.Combine(dir, "pulse", "native");
        env["PULSE_SINK"] = Sink;
    }

    /// <summary>Points a process started with this environment at this server.</summary>
    public void Apply(IDictionary<string, string?> env) => Environ(env, _dir);

    /// <summary>
    /// The recorder is already running when it is returned, and the caller disposes it.
    /// </summary>
    public Recorder Record() => new(this);

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                // Waits a bounded time for the exit, since the server's folder is deleted soon
                // after.
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _process.Dispose();
    }

    /// <summary>parec on the sink's monitor, as float stereo at 44.1 kHz, read as it comes.</summary>
    internal sealed class Recorder : IDisposable
    {
        private readonly Process _parec;
        /// <summary>
        /// Written by the reading task alone; Stop reads it after waiting for that task.
        /// </summary>
        private readonly MemoryStream _data = new();
        private readonly Task _reading;
        /// <summary>
        /// Starts at the largest value so that the first estimate replaces it.
        /// </summary>
        private double _startMs = double.MaxValue;

        public Recorder(PulseServer server)
        {
            var start = new ProcessStartInfo(FindTool("parec")!)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Raw 32-bit floats in two channels make 8 bytes a frame, which Read and Stop rely on.
            // The low latency keeps a sample's arrival close to its capture.
            foreach (string a in new[] { "-d", Sink + ".monitor", "--format=float32le", "--rate=44100", "--channels=2", "--raw", "--latency-msec=10" })
            {
                start.ArgumentList.Add(a);
            }
            server.Apply(start.Environment);
            _parec = Process.Start(start)!;
            _parec.ErrorDataReceived += static (_, _) => { };
            _parec.BeginErrorReadLine();
            _reading = Task.Run(Read);
        }

        private void Read()
        {
            var buffer = new byte[8192];
            Stream s = _parec.StandardOutput.BaseStream;
            int n;
            // Read returns 0 once parec has ended and its pipe is closed, which is how Kill ends
            // this loop.
            while ((n = s.Read(buffer, 0, buffer.Length)) > 0)
            {
                double now = Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
                _data.Write(buffer, 0, n);
                // The newest sample arrived no earlier than it was captured: the start is at most this.
                double start = now - _data.Length / 8 * 1000.0 / 44100;
                // Delivery delay can only make an estimate too late, so the smallest is the best.
                // With 352800 bytes, or 1000 ms, received at 5030 the start is 4030; a later block
                // that gives 4010 replaces it.
                if (start < _startMs) _startMs = start;
            }
        }

        /// <summary>Stops recording; answers the samples and the monotonic time (ms) of the first one.</summary>
        public float[] Stop(out double startMs)
        {
            // The order matters: killing parec closes the pipe, the reading task then runs out of
            // data, and after that the buffer can be copied.
            Kill();
            _reading.Wait(TimeSpan.FromSeconds(10));
            startMs = _startMs;
            byte[] bytes = _data.ToArray();
            // Whole floats are kept and leftover bytes dropped: 10 bytes give 2 samples.
            var samples = new float[bytes.Length / 4];
            Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
            return samples;
        }

        /// <summary>
        /// Called by Stop and again by Dispose; the second call finds the process ended and does
        /// nothing.
        /// </summary>
        private void Kill()
        {
            try
            {
                if (!_parec.HasExited) _parec.Kill();
            }
            catch (InvalidOperationException)
            {
            }
        }

        public void Dispose()
        {
            Kill();
            _parec.Dispose();
        }
    }
}
