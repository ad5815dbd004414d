using System.Diagnostics;
using com.qev.game;
using Rollway.Engine;
using Rollway.Engine.Audio;
using Rollway.Engine.Diagnostics;

namespace Rollway.Bench;

/// <summary>
/// The game's sounds, measured instead of listened to: the wall time of making every clip (the game does it at
/// start, off the main thread), the peak and RMS of each effect and tune (dBFS), the step at each loop's seam against
/// its typical step (about 1 is seamless), and a minute of autopiloted play on level 1 rendered through the null
/// device: its peak (below 0 dBFS means no clipping) and RMS.
/// </summary>
public sealed class AudioBenchmark : IBenchmark
{
    public string Name => "audio";

    public string Description => "make the game's sounds, report their levels and loop seams, and render a minute of play through the null device";

    public void Run(BenchOptions options, BenchReport report)
    {
        var clock = Stopwatch.StartNew();
        var bank = SoundBank.Shared.GetAwaiter().GetResult();
        report.Figure("audio.make_time", clock.Elapsed.TotalMilliseconds, "ms");
        report.Figure("audio.make_time_warm", SoundBank.Make().MakeTime.TotalMilliseconds, "ms");
        for (int i = 0; i < GameMusic.TuneCount; i++)
        {
            clock.Restart();
            GameMusic.Make(i);
            report.Figure("audio.make_time_tune_" + i, clock.Elapsed.TotalMilliseconds, "ms");
        }
        foreach (var (name, clip) in bank.Effects.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            Levels(report, "audio." + name, clip);
            Save(options, clip);
        }

        for (int i = 0; i < bank.Tunes.Count; i++)
        {
            Levels(report, "audio." + bank.Tunes[i].Name, bank.Tunes[i]);
            Save(options, bank.Tunes[i]);
            report.Figure("audio." + bank.Tunes[i].Name + ".seam", AudioLevels.LoopSeam(bank.Tunes[i]), "x typical step");
        }

        foreach (var loop in new[] { "rollingBall_01", "rollingBall_02" })
        {
            report.Figure("audio." + loop + ".seam", AudioLevels.LoopSeam(bank.Effects[loop]), "x typical step");
        }

        var folder = Path.Combine(Path.GetTempPath(), "rollway-bench-" + Guid.NewGuid().ToString("N"));
        using (var engine = new GameEngine(new EngineOptions
        {
            Logger = new Logger(new ConsoleLogSink()) { MinimumLevel = LogLevel.Warning },
            PrefsPath = Path.Combine(folder, "prefs.json"),
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
        }))
        {
            var take = ListenedPlay.Play(engine, 1, options.Quick ? 20f : 60f);
            var levels = take.Levels;
            report.Figure("audio.play.peak", levels.PeakDb, "dBFS");
            report.Figure("audio.play.rms", levels.RmsDb, "dBFS");
            report.Figure("audio.play.laps", take.Laps, "laps");
            Save(options, new AudioClip("play_level_1", take.Samples, take.SampleRate));
        }

        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void Save(BenchOptions options, AudioClip clip)
    {
        if (options.WavFolder is { } folder)
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, clip.Name + ".wav"), WavEncoder.ToPcm16(clip));
        }
    }

    private static void Levels(BenchReport report, string name, AudioClip clip)
    {
        var l = AudioLevels.Of(clip.Samples);
        report.Figure(name + ".peak", l.PeakDb, "dBFS");
        report.Figure(name + ".rms", l.RmsDb, "dBFS");
    }
}
