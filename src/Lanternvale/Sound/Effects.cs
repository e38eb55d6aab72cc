using Lanternvale.Engine.Audio;

namespace Lanternvale.Sound;

/// <summary>
/// The game's sound effects, each made at load from a few lines of synthesis. With <paramref name="makeAfter"/>
/// the clips are made on workers once it is done; each clip's length is known at once.
/// </summary>
public sealed class Effects(Task? makeAfter)
{
    const int Rate = 44100;

    // A mono clip from a sample function of time; the function gets its own noise state.
    AudioClip Make(string name, float seconds, Func<double, Func<float>, float> wave, uint seed = 7)
    {
        AudioClip Generate()
        {
            uint s = seed | 1u;
            float Noise()
            {
                s ^= s << 13;
                s ^= s >> 17;
                s ^= s << 5;
                return s / (float)uint.MaxValue * 2f - 1f;
            }
            return AudioClip.Generate(name, seconds, t => wave(t, Noise), Rate);
        }
        var after = makeAfter;
        if (after == null) return Generate();
        int frames = (int)Math.Round(seconds * (double)Rate);
        return AudioClip.Later(name, 1, Rate, frames,
            after.ContinueWith(_ => Generate().Samples, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default));
    }

    static float Env(double t, double attack, double decayRate) =>
        (float)(Math.Min(1.0, t / attack) * Math.Exp(-t * decayRate));

    // A sine sweep: the phase of a frequency gliding exponentially from f0 to f1 over the given time.
    static double SweepPhase(double t, double f0, double f1, double over)
    {
        double k = Math.Log(f1 / f0) / over;
        double tt = Math.Min(t, over);
        double phase = f0 * (Math.Exp(k * tt) - 1) / k;
        return phase + (t - tt) * f1;
    }

    static float Square(double phase) => phase - Math.Floor(phase) < 0.5 ? 1f : -1f;

    public AudioClip Jump(int variant) => Make($"jump {variant}", 0.16f, (t, _) =>
    {
        double p = SweepPhase(t, 260 + variant * 30, 640 + variant * 40, 0.12);
        return (float)(Math.Sin(2 * Math.PI * p) * 0.6 + Square(p) * 0.15) * Env(t, 0.004, 14) * 0.8f;
    });

    public AudioClip Land() => Low("land", 0.14f, 120, 45, 0.55f, 12);

    public AudioClip Footstep(int variant) => Low($"footstep {variant}", 0.07f, 180 + variant * 25, 80, 0.35f, 55 + variant * 5, (uint)(11 + variant));

    // A soft thud: a falling sine under a burst of dull noise.
    AudioClip Low(string name, float seconds, double f0, double f1, float level, double decay, uint seed = 3)
    {
        float lp = 0;
        return Make(name, seconds, (t, noise) =>
        {
            lp += 0.15f * (noise() - lp);
            double p = SweepPhase(t, f0, f1, seconds);
            return (float)(Math.Sin(2 * Math.PI * p) * 0.7 + lp * 1.2) * Env(t, 0.002, decay) * level;
        }, seed);
    }

    public AudioClip Slide() 
    {
        float lp = 0, lp2 = 0;
        return Make("slide", 0.38f, (t, noise) =>
        {
            // Band of noise whose centre rises and falls with the swoosh.
            float a = (float)(0.05 + 0.25 * Math.Sin(Math.PI * Math.Min(1, t / 0.38)));
            float n = noise();
            lp += a * (n - lp);
            lp2 += 0.5f * (lp - lp2);
            float env = (float)(Math.Min(1, t / 0.05) * Math.Max(0, 1 - t / 0.38));
            return (lp - lp2 * 0.6f) * env * 1.3f;
        }, 19);
    }

    public AudioClip Hit(int variant) => Make($"hit {variant}", 0.16f, (t, noise) =>
    {
        double p = SweepPhase(t, 320 - variant * 40, 90, 0.1);
        return (float)(Math.Sin(2 * Math.PI * p) * 0.5 + noise() * 0.5 * Math.Exp(-t * 40)) * Env(t, 0.001, 20) * 0.75f;
    }, (uint)(29 + variant));

    public AudioClip EnemyHurt(int variant) => Make($"enemy hurt {variant}", 0.18f, (t, _) =>
    {
        double p = SweepPhase(t, 520 + variant * 60, 240, 0.16);
        return (Square(p) * 0.35f + (float)Math.Sin(2 * Math.PI * p * 0.5) * 0.3f) * Env(t, 0.003, 12) * 0.7f;
    });

    public AudioClip EnemyDeath() => Make("enemy death", 0.55f, (t, noise) =>
    {
        double p = SweepPhase(t, 420, 70, 0.5);
        double wobble = 1 + 0.1 * Math.Sin(2 * Math.PI * 18 * t);
        return (float)((Square(p * wobble) * 0.3 + noise() * 0.2 * Math.Exp(-t * 6)) * Env(t, 0.005, 4.5)) * 0.7f;
    });

    // Quick rising notes, each ringing like a small bell.
    AudioClip Chime(string name, float seconds, double[] notes, double spacing, double ring, float level) =>
        Make(name, seconds, (t, _) =>
        {
            double sum = 0;
            for (int i = 0; i < notes.Length; i++)
            {
                double start = i * spacing;
                if (t < start) break;
                double u = t - start;
                sum += (Math.Sin(2 * Math.PI * notes[i] * u) + 0.3 * Math.Sin(2 * Math.PI * notes[i] * 2.01 * u)) * Math.Exp(-u * ring) * Math.Min(1, u / 0.002);
            }
            return (float)sum * level;
        });

    public AudioClip Pickup() => Chime("pickup", 0.35f, [784, 988, 1175, 1568], 0.045, 12, 0.3f);

    public AudioClip Coin(int variant) => Chime($"coin {variant}", 0.4f,
        variant == 0 ? [988, 1319] : [1047, 1397], 0.07, 9, 0.32f);

    public AudioClip Door() => Make("door", 0.6f, (t, noise) =>
    {
        // A creaking hinge, then the thump of the door meeting its frame.
        double creak = 0;
        if (t < 0.4)
        {
            double f = 90 + 40 * Math.Sin(2 * Math.PI * 3 * t);
            double pulse = Math.Sin(2 * Math.PI * f * t);
            creak = (pulse > 0.7 ? 1 : 0) * 0.25 * Math.Sin(Math.PI * t / 0.4);
        }
        double u = t - 0.42;
        double thump = u > 0 ? (Math.Sin(2 * Math.PI * 70 * u) * 0.6 + noise() * 0.2) * Math.Exp(-u * 22) : 0;
        return (float)(creak + thump) * 0.8f;
    }, 23);

    public AudioClip Bed() => Chime("bed", 1.4f, [659, 523, 392, 330], 0.22, 3, 0.22f);

    public AudioClip Ui(int variant) => Make($"ui {variant}", 0.06f, (t, _) =>
    {
        double f = 880 + variant * 110;
        return (float)(Math.Sin(2 * Math.PI * f * t) * 0.6 + Math.Sin(2 * Math.PI * f * 2 * t) * 0.15) * Env(t, 0.002, 70) * 0.55f;
    });
}
