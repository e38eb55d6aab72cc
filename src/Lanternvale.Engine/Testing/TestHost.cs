using Lanternvale.Engine.Diagnostics;
using Lanternvale.Engine.Prefs;

namespace Lanternvale.Engine.Testing;

/// <summary>
/// A headless runtime for tests and automation: fixed frame delta, seeded random, a store in a
/// temporary folder (or memory), quiet console.
/// </summary>
public sealed class TestHost : IDisposable
{
    public const float FrameDelta = 1f / 60f;
    readonly bool _ownsFolder;

    /// <param name="startingStore">A store snapshot to start from, in memory (a replay's).</param>
    public TestHost(int seed = 12345, string? dataFolder = null, bool persistentStore = false, byte[]? startingStore = null)
    {
        Log = new Log { WriteToConsole = false };
        if (startingStore != null)
        {
            Prefs = PreferenceStore.FromSnapshot(startingStore, Log, out var problem)
                ?? throw new ArgumentException("The starting store " + problem + ".", nameof(startingStore));
        }
        else if (persistentStore || dataFolder != null)
        {
            _ownsFolder = dataFolder == null;
            DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "lanternvale-test-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(DataFolder);
            Prefs = PreferenceStore.Open(Lanternvale.Engine.Platform.DataFolder.StorePath(DataFolder), Log);
        }
        else
        {
            Prefs = PreferenceStore.InMemory(Log);
        }
        Runtime = new Runtime(new RuntimeOptions { Log = Log, Prefs = Prefs, RandomSeed = seed });
        Audio = new Lanternvale.Engine.Audio.RecordingAudioOutput();
        Runtime.Audio.Output = Audio;
        // the host's runtime is its thread's until another host, frame or load says otherwise
        Runtime.MakeCurrent();
    }

    public Runtime Runtime { get; }
    /// <summary>What played, at what volume, on which group.</summary>
    public Lanternvale.Engine.Audio.RecordingAudioOutput Audio { get; }
    public Log Log { get; }
    public PreferenceStore Prefs { get; }
    public string? DataFolder { get; }
    public GameTime Time => Runtime.Time;

    /// <summary>The virtual devices: press and release controls by path.</summary>
    public Lanternvale.Engine.Input.VirtualDevices Devices => Runtime.Input.Virtual;

    public void Press(string controlPath) => Devices.Press(controlPath);
    public void Release(string controlPath) => Devices.Release(controlPath);

    /// <summary>Presses for one frame, then releases.</summary>
    public void Tap(string controlPath)
    {
        Devices.Press(controlPath);
        Step();
        Devices.Release(controlPath);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Frame(FrameDelta);
    }

    /// <summary>Steps whole frames until at least this much unscaled time has gone by.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameDelta - 1e-4f));

    /// <summary>Steps until the condition holds; false when it never did within the limit.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        int limit = (int)MathF.Ceiling(maxSeconds / FrameDelta);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            Runtime.Frame(FrameDelta);
        }
        return condition();
    }

    /// <summary>Registers and loads a one-off scene built by the given code.</summary>
    public Scene LoadScene(string name, SceneBuild build)
    {
        if (!Runtime.Scenes.Exists(name)) Runtime.Scenes.Register(name, build);
        Runtime.Scenes.LoadNow(name);
        return Runtime.Scenes.ActiveScene;
    }

    public void Dispose()
    {
        Log.Dispose();
        if (_ownsFolder && DataFolder != null)
        {
            try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
