using System.Diagnostics;

namespace Ramparts.EndToEnd.Tests.Harness;

/// <summary>
/// A private PulseAudio server whose only output is a null sink, recorded from its monitor while
/// the test runs: a game started with <see cref="Environment"/> plays into it, and
/// <see cref="Stop"/> gives back what was heard. The server's socket and state live in a
/// temporary folder of its own, so tests and other programs on the machine never share one.
/// </summary>
public sealed class SoundRecorder : IDisposable
{
    public const string Programs = "pulseaudio, pactl and parec";
    readonly string _folder = Path.Combine(Path.GetTempPath(), "ramparts-pulse-" + Guid.NewGuid().ToString("N")[..12]);
    readonly Dictionary<string, string?> _env;
    readonly Process? _recorder;

    public SoundRecorder()
    {
        if (MissingPrograms() is { } missing) throw new InvalidOperationException($"Sound tests need {Programs}: {missing}.");
        Directory.CreateDirectory(_folder);
        _env = new Dictionary<string, string?>
        {
            ["PULSE_RUNTIME_PATH"] = Path.Combine(_folder, "run"),
            ["PULSE_STATE_PATH"] = Path.Combine(_folder, "state"),
            ["HOME"] = _folder,
            ["PULSE_SERVER"] = null,
        };
        var (code, _, stderr) = Tools.Run("pulseaudio",
            "-D --exit-idle-time=-1 -n --load=\"module-null-sink sink_name=rec\" --load=module-native-protocol-unix", _env, 20000);
        if (code != 0) throw new InvalidOperationException($"PulseAudio did not start ({code}): {stderr}");
        Server = "unix:" + Path.Combine(_folder, "run", "native");
        _env["PULSE_SERVER"] = Server;
        Pactl("set-default-sink rec");

        var psi = new ProcessStartInfo("parec", $"-d rec.monitor --latency-msec=50 --file-format=wav \"{RecordingPath}\"") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var (k, v) in _env) psi.Environment[k] = v;
        _recorder = Process.Start(psi)!;
        // The recorder takes sound a moment after it starts: wait until it writes.
        var waited = Stopwatch.StartNew();
        while (!File.Exists(RecordingPath) || new FileInfo(RecordingPath).Length < 44 + 44100 * 4 / 4)
        {
            if (_recorder.HasExited) throw new InvalidOperationException("parec stopped: " + _recorder.StandardError.ReadToEnd());
            if (waited.Elapsed.TotalSeconds > 15) throw new TimeoutException("parec recorded nothing within 15 s.");
            Thread.Sleep(20);
        }
    }

    /// <summary>What a recording lacks on this machine, or null when it has everything.</summary>
    public static string? MissingPrograms()
    {
        var missing = new[] { "pulseaudio", "pactl", "parec" }.Where(p => Tools.Find(p) == null).ToList();
        return missing.Count == 0 ? null : string.Join(", ", missing) + " missing";
    }

    public string Server { get; }
    public string RecordingPath => Path.Combine(_folder, "out.wav");

    /// <summary>Variables that send a program's sound to this server.</summary>
    public IDictionary<string, string> Environment => new Dictionary<string, string> { ["PULSE_SERVER"] = Server };

    void Pactl(string args)
    {
        var (code, _, stderr) = Tools.Run("pactl", args, _env);
        if (code != 0) throw new InvalidOperationException($"pactl {args} failed ({code}): {stderr}");
    }

    /// <summary>Ends the recording, a second after the last sound has reached the sink, and reads it.</summary>
    public Recording Stop()
    {
        Thread.Sleep(1000);
        if (_recorder is { HasExited: false })
        {
            Tools.Run("kill", $"-INT {_recorder.Id}");
            if (!_recorder.WaitForExit(5000)) _recorder.Kill();
        }
        return Recording.Load(RecordingPath);
    }

    public void Dispose()
    {
        try { if (_recorder is { HasExited: false }) _recorder.Kill(); } catch (InvalidOperationException) { /* gone */ }
        _recorder?.Dispose();
        try { Tools.Run("pulseaudio", "--kill", _env); } catch (Exception) { /* best effort */ }
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { /* best effort */ }
    }
}

/// <summary>16-bit PCM samples of a WAV file (the data chunk read to the end of the file, as a recording cut off leaves it).</summary>
public sealed class Recording
{
    readonly short[] _samples;

    Recording(short[] samples, int rate, int channels) => (_samples, Rate, Channels) = (samples, rate, channels);

    public int Rate { get; }
    public int Channels { get; }
    public double Seconds => _samples.Length / (double)(Rate * Channels);

    public static Recording Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int rate = 44100, channels = 2, at = 12;
        while (at + 8 <= bytes.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            int size = BitConverter.ToInt32(bytes, at + 4);
            if (id == "fmt ")
            {
                if (BitConverter.ToInt16(bytes, at + 8) != 1 || BitConverter.ToInt16(bytes, at + 22) != 16)
                    throw new InvalidDataException("The recording is not 16-bit PCM.");
                channels = BitConverter.ToInt16(bytes, at + 10);
                rate = BitConverter.ToInt32(bytes, at + 12);
            }
            else if (id == "data")
            {
                int start = at + 8, count = (bytes.Length - start) / 2;
                var samples = new short[count];
                Buffer.BlockCopy(bytes, start, samples, 0, count * 2);
                return new Recording(samples, rate, channels);
            }
            at += 8 + Math.Max(0, size);
        }
        throw new InvalidDataException($"No sound data in {path} ({bytes.Length} bytes).");
    }

    /// <summary>Seconds into the recording of the first sample from <paramref name="from"/> seconds on louder than <paramref name="threshold"/> (0 to 1), or null.</summary>
    public double? FirstSoundAt(float threshold, double from = 0)
    {
        int limit = (int)(threshold * 32768f);
        for (int i = Math.Max(0, (int)(from * Rate) * Channels); i < _samples.Length; i++)
            if (Math.Abs((int)_samples[i]) > limit) return i / Channels / (double)Rate;
        return null;
    }

    /// <summary>The loudest sample (0 to 1) from <paramref name="from"/> to <paramref name="to"/> seconds, clipped to the recording.</summary>
    public float Peak(double from, double to)
    {
        int a = Math.Clamp((int)(from * Rate) * Channels, 0, _samples.Length);
        int b = Math.Clamp((int)(to * Rate) * Channels, a, _samples.Length);
        int peak = 0;
        for (int i = a; i < b; i++) peak = Math.Max(peak, Math.Abs((int)_samples[i]));
        return peak / 32768f;
    }
}
