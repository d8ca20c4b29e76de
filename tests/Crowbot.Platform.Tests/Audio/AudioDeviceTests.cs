using System.Diagnostics;
using System.Runtime.CompilerServices;
using Crowbot.Platform.Audio;
using Crowbot.Platform.Core;
using Crowbot.Platform.Hosting;
using Xunit;
using Xunit.Abstractions;

namespace Crowbot.Platform.Tests.Audio;

/// <summary>
/// The raylib output, for real. Machines without a sound card cannot open a device, but raylib's audio layer
/// falls back to its own paced null device when it cannot load the ALSA library; an empty file named
/// libasound.so.2 early on the library path makes that happen. The search path is fixed when a process
/// starts, so the test runs its device half in a child test process started with that path.
/// </summary>
[Collection(ProcessCollection.Name)]
public class AudioDeviceTests
{
    private const string ChildVariable = "CROWBOT_AUDIO_DEVICE_CHILD";
    private readonly ITestOutputHelper _output;

    public AudioDeviceTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Opening_the_device_either_succeeds_or_logs_one_line_and_stays_silent()
    {
        using var host = new HeadlessHost();
        AudioSystem audio = host.World.GetSystem<AudioSystem>();
        using var log = new LogCapture();

        bool opened = audio.OpenDevice();

        Assert.Equal(opened, audio.IsDeviceOpen);
        Assert.Equal(1, log.Count("Audio: "));
        if (opened)
        {
            Assert.Equal("raylib", audio.OutputName);
            Assert.True(audio.OpenDevice(), "opening twice keeps the device");
            audio.UseSilentOutput();
            Assert.False(audio.IsDeviceOpen);
        }
        else
        {
            Assert.Equal("silent", audio.OutputName);
            Assert.Equal(1, log.Count("sound is off"));
        }

        // Either way the game's sound keeps working.
        var source = new GameObject("s").AddComponent<AudioSource>();
        source.clip = AudioClip.Create("c", new float[44100]);
        source.Play();
        host.RunFrames(1);
        Assert.True(source.isPlaying);
    }

    [LinuxFact]
    public void The_raylib_stream_plays_a_clip_for_its_real_length()
    {
        string folder = Path.Combine(Path.GetTempPath(), "crowbot-null-alsa-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "libasound.so.2"), Array.Empty<byte>());
        try
        {
            string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p : "dotnet";
            var start = new ProcessStartInfo(dotnet)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (string arg in new[]
                     {
                         "test", typeof(AudioDeviceTests).Assembly.Location, "--filter",
                         "FullyQualifiedName=" + typeof(AudioDeviceTests).FullName + "." + nameof(Child_plays_through_the_real_stream),
                     })
            {
                start.ArgumentList.Add(arg);
            }
            string? previous = Environment.GetEnvironmentVariable("LD_LIBRARY_PATH");
            start.Environment["LD_LIBRARY_PATH"] = string.IsNullOrEmpty(previous) ? folder : folder + ":" + previous;
            start.Environment[ChildVariable] = "1";

            using Process child = Process.Start(start)!;
            Task<string> output = child.StandardOutput.ReadToEndAsync();
            Task<string> errors = child.StandardError.ReadToEndAsync();
            bool exited = child.WaitForExit(120_000);
            if (!exited)
            {
                child.Kill(entireProcessTree: true);
            }
            string text = output.Result + errors.Result;
            Assert.True(exited, "the child test run did not finish in two minutes:\n" + text);
            Assert.True(child.ExitCode == 0, "the child test run failed:\n" + text);
            Assert.Contains("Passed!", text);
            Assert.DoesNotContain("Skipped:     1", text);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [ChildProcessFact]
    public void Child_plays_through_the_real_stream()
    {
        using var host = new HeadlessHost();
        AudioSystem audio = host.World.GetSystem<AudioSystem>();
        Assert.True(audio.OpenDevice(), "the null device should open with the empty ALSA library in the path");
        Assert.Equal("raylib", audio.OutputName);

        var source = new GameObject("s").AddComponent<AudioSource>();
        source.clip = AudioClip.Create("tone", Crowbot.Platform.Audio.Synthesis.Synth.Render(0.5f,
            Crowbot.Platform.Audio.Synthesis.Osc.Sine(440f) * 0.5f));
        var shots = new GameObject("shots").AddComponent<AudioSource>();

        var clock = Stopwatch.StartNew();
        source.Play();
        shots.PlayOneShot(source.clip, 0.5f);
        double endedAt = -1;
        float loudest = 0f;
        while (clock.Elapsed.TotalSeconds < 2.0)
        {
            host.RunFrames(1);
            loudest = MathF.Max(loudest, audio.OutputPeak);
            if (endedAt < 0 && !source.isPlaying)
            {
                endedAt = clock.Elapsed.TotalSeconds;
            }
            Thread.Sleep(5);
        }
        double mixed = audio.MixedSeconds;
        audio.UseSilentOutput();
        _output.WriteLine($"clip ended after {endedAt:0.000} s; {mixed:0.000} s mixed in 2 s; loudest block {loudest:0.000}");

        // The device takes the sound at its real pace: a 0.5 s clip is used up in about 0.5 s (the stream
        // works one to two 46 ms blocks ahead), and two seconds of running consume about two seconds of sound
        // (less if a loaded machine starves the stream, never much more: a device that does not keep time
        // would swallow the clip at once).
        Assert.InRange(endedAt, 0.3, 0.8);
        Assert.InRange(mixed, 1.5, 2.3);
        Assert.Equal(0.75f, loudest, 0.02f);
        Assert.False(shots.isPlaying);
    }

    private sealed class LinuxFactAttribute : FactAttribute
    {
        public LinuxFactAttribute([CallerFilePath] string file = "", [CallerMemberName] string test = "")
        {
            if (!OperatingSystem.IsLinux())
            {
                Skip = "the null-device trick uses the Linux library search path";
            }
            else if (Environment.GetEnvironmentVariable(ChildVariable) == "1")
            {
                Skip = "already inside the child process";
            }
            if (Skip is not null) DisplayName = SkippedTest.Name(file, test, Skip);
        }
    }

    private sealed class ChildProcessFactAttribute : FactAttribute
    {
        public ChildProcessFactAttribute([CallerFilePath] string file = "", [CallerMemberName] string test = "")
        {
            if (Environment.GetEnvironmentVariable(ChildVariable) != "1")
            {
                Skip = "runs inside the child process of The_raylib_stream_plays_a_clip_for_its_real_length";
                DisplayName = SkippedTest.Name(file, test, Skip);
            }
        }
    }
}
