using System.Diagnostics;
using Lanternvale.Engine;
using Lanternvale.Engine.Audio;
using Lanternvale.Engine.Desktop.Audio;
using Lanternvale.Engine.Diagnostics;

namespace Lanternvale.Tests.Audio;

/// <summary>
/// Child-process side: a looping track plays through the real output at sixty frames a second;
/// after a second of warm-up, prints what the main thread allocated over three more seconds and
/// how many buffers went to the device meanwhile.
/// </summary>
static class AudioSteadyProbe
{
    public static int Run()
    {
        var log = new Log();
        var runtime = new Runtime(new RuntimeOptions { Log = log });
        var output = DesktopAudioOutput.TryCreate(log, pumpFramework: true);   // no game loop here
        if (output == null) return 3;
        if (!output.Direct) return 4;   // the framework's own stream allocates for every buffer
        runtime.Audio.Output = output;
        var source = runtime.CreateObject("Music").AddComponent<AudioSource>();
        source.Clip = AudioClip.Tone("steady tone", 220f, 2f, 0.3f);
        source.Loop = true;
        source.Play();

        var clock = Stopwatch.StartNew();
        double last = 0;
        long before = 0, buffersBefore = 0;
        int frames = 0;
        while (clock.Elapsed.TotalSeconds < 4.0)
        {
            double now = clock.Elapsed.TotalSeconds;
            if (before == 0 && now >= 1.0)
            {
                buffersBefore = output.SubmittedBuffers;
                before = GC.GetAllocatedBytesForCurrentThread();
            }
            runtime.Frame((float)(now - last));
            if (before != 0) frames++;
            last = now;
            // frames at the game's pace, so the device plays buffers out between them
            while (clock.Elapsed.TotalSeconds - now < 1.0 / 60.0) Thread.Sleep(1);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"allocated {allocated} over {frames} frames; buffers {output.SubmittedBuffers - buffersBefore}");
        runtime.Shutdown();
        return 0;
    }
}
