/*
 * Sends a generated tone through the desktop audio output in real time, or checks that playback
 * still advances when no output can be opened. Both entry points build a runtime, play a clip from
 * an AudioSource and call Frame themselves, since no game loop does it. They report by exit code,
 * 0 for success and another number for each way to fail.
 */
using System.Diagnostics;
using Lanternvale.Engine;
using Lanternvale.Engine.Audio;
using Lanternvale.Engine.Desktop.Audio;
using Lanternvale.Engine.Diagnostics;

namespace Lanternvale.Tests.Audio;

/// <summary>Child-process side: plays a tone through the real output for a second and a half of real time.</summary>
static class AudioToneProbe
{
    public const float Frequency = 440f;
    public const float ToneAmplitude = 0.8f;
    /// <summary>
    /// A gain of 10^(-6.02/20), about 0.5, so the 0.8 tone leaves the group at about 0.4.
    /// </summary>
    public const float SfxDecibels = -6.02f;
    public const float ToneSeconds = 1f;

    public static int Run()
    {
        var log = new Log();
        var runtime = new Runtime(new RuntimeOptions { Log = log });
        var output = DesktopAudioOutput.TryCreate(log, pumpFramework: true);   // no game loop here
        if (output == null) return 3;
        runtime.Audio.Output = output;

        var mixer = AudioMixer.CreateStandard();
        var sfx = mixer.FindGroup(AudioMixer.SfxName)!;
        mixer.Expose("SFXVolume", sfx);
        mixer.SetFloat("SFXVolume", SfxDecibels);
        var source = runtime.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Output = sfx;
        source.Clip = AudioClip.Tone("probe tone", Frequency, ToneSeconds, ToneAmplitude);
        source.Play();

        var clock = Stopwatch.StartNew();
        double last = 0;
        // The time beyond the tone's length lets its end reach the device before the shutdown
        // closes the output.
        while (clock.Elapsed.TotalSeconds < ToneSeconds + 0.6)
        {
            double now = clock.Elapsed.TotalSeconds;
            runtime.Frame((float)(now - last));
            last = now;
            Thread.Sleep(10);
        }
        Console.WriteLine($"buffers {output.SubmittedBuffers}");
        runtime.Shutdown();   // closes the output
        return 0;
    }

    /// <summary>With no usable device the output is refused with one log line and the model still runs.</summary>
    public static int RunWithoutDevice()
    {
        var log = new Log();
        var runtime = new Runtime(new RuntimeOptions { Log = log });
        var output = DesktopAudioOutput.TryCreate(log);
        if (output != null) return 4;
        var source = runtime.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = AudioClip.Tone("silent tone", Frequency, 0.1f);
        source.Play();
        // 20 frames make a third of a second, well past the 0.1 second clip, so a source still
        // playing afterwards means that time did not advance without an output.
        for (int i = 0; i < 20; i++) runtime.Frame(1f / 60f);
        runtime.Shutdown();
        return source.IsPlaying ? 5 : 0;
    }
}
