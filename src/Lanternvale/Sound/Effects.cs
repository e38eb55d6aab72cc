using Lanternvale.Engine.Audio;

namespace Lanternvale.Sound;

/// <summary>
/// The kinds of sound effect a recipe of the effects file can be, each a few lines of synthesis whose
/// numbers the recipe gives: a rising chirp, a soft thud, a swoosh of noise, a smack, a yelp, a dying
/// wail, a run of bell notes, a hinge that creaks and shuts, a blip.
/// </summary>
static class Effects
{
    public const int Rate = 44100;

    /// <summary>A recipe: the samples of a clip as a function of time and a noise of its own.</summary>
    public abstract class Recipe
    {
        /// <summary>The clip's length, and as written (a double, for the sums that take it so).</summary>
        public float Seconds { get; set; }
        public double Written { get; set; }
        public uint Seed { get; init; } = 7;

        /// <summary>A fresh sample function; what it keeps between samples starts anew each time.</summary>
        public abstract Func<double, Func<float>, float> Wave();
    }

    /// <summary>The kinds by the name a recipe gives, each reading its settings.</summary>
    public static readonly Dictionary<string, Func<SoundFile.Settings, Recipe>> Kinds = new(StringComparer.Ordinal)
    {
        ["chirp"] = s => new Chirp
        {
            From = Pitch(s, "from"), To = Pitch(s, "to"), Glide = s.Double("glide", 0.001, 10),
            Sine = Level(s, "sine"), Square = Level(s, "square"), Attack = Attack(s), Decay = Decay(s, "decay"), Level = Gain(s),
        },
        ["thud"] = s => new Thud
        {
            Seed = Seed(s), From = Pitch(s, "from"), To = Pitch(s, "to"), Sine = Level(s, "sine"),
            Rumble = Level(s, "rumble"), Smooth = s.Float("smooth", 0.001f, 1f), Attack = Attack(s), Decay = Decay(s, "decay"), Level = Gain(s),
        },
        ["swoosh"] = s => new Swoosh
        {
            Seed = Seed(s), Band = s.Double("band", 0.001, 1), Swell = s.Double("swell", 0, 1),
            Hollow = s.Float("hollow", 0f, 1f), Attack = Attack(s), Level = Gain(s),
        },
        ["smack"] = s => new Smack
        {
            Seed = Seed(s), From = Pitch(s, "from"), To = Pitch(s, "to"), Glide = s.Double("glide", 0.001, 10),
            Sine = Level(s, "sine"), Noise = Level(s, "noise"), NoiseDecay = Decay(s, "noise-decay"), Attack = Attack(s),
            Decay = Decay(s, "decay"), Level = Gain(s),
        },
        ["yelp"] = s => new Yelp
        {
            From = Pitch(s, "from"), To = Pitch(s, "to"), Glide = s.Double("glide", 0.001, 10),
            Square = s.Float("square", 0f, 4f), Under = s.Float("under", 0f, 4f), Attack = Attack(s), Decay = Decay(s, "decay"), Level = Gain(s),
        },
        ["wail"] = s => new Wail
        {
            Seed = Seed(s), From = Pitch(s, "from"), To = Pitch(s, "to"), Glide = s.Double("glide", 0.001, 10),
            Wobble = s.Double("wobble", 0, 100), WobbleDepth = s.Double("wobble-depth", 0, 1), Square = Level(s, "square"),
            Noise = Level(s, "noise"), NoiseDecay = Decay(s, "noise-decay"), Attack = Attack(s), Decay = Decay(s, "decay"), Level = Gain(s),
        },
        ["chime"] = s => new Chime
        {
            Notes = s.Doubles("notes", 16, 20000), Spacing = s.Double("spacing", 0, 10), Ring = Decay(s, "ring"),
            Overtone = s.Double("overtone", 0.1, 16), OvertoneLevel = Level(s, "overtone-level"), Attack = Attack(s), Level = Gain(s),
        },
        ["hinge"] = s => new Hinge
        {
            Seed = Seed(s), CreakFor = s.Double("creak-for", 0, 10), HingePitch = Pitch(s, "hinge"),
            HingeSwing = s.Double("hinge-swing", 0, 20000), HingeRate = s.Double("hinge-rate", 0, 100), CreakGate = s.Double("creak-gate", -1, 1),
            Creak = Level(s, "creak"), ThumpAt = s.Double("thump-at", 0, 10), Thump = Pitch(s, "thump"), ThumpTone = Level(s, "thump-tone"),
            ThumpNoise = Level(s, "thump-noise"), ThumpDecay = Decay(s, "thump-decay"), Level = Gain(s),
        },
        ["blip"] = s => new Blip
        {
            Pitch = Pitch(s, "pitch"), Sine = Level(s, "sine"), Octave = Level(s, "octave"), Attack = Attack(s),
            Decay = Decay(s, "decay"), Level = Gain(s),
        },
    };

    static double Pitch(SoundFile.Settings s, string name) => s.Double(name, 16, 20000);
    static double Level(SoundFile.Settings s, string name) => s.Double(name, 0, 4);
    static double Attack(SoundFile.Settings s) => s.Double("attack", 0.0001, 10);
    static double Decay(SoundFile.Settings s, string name) => s.Double(name, 0, 1000);
    static float Gain(SoundFile.Settings s) => s.Float("level", 0f, 4f);
    static uint Seed(SoundFile.Settings s) => (uint)s.Int("seed", 0, int.MaxValue);

    /// <summary>The clip of a recipe: made now, or on a worker once <paramref name="after"/> is done, its length known at once.</summary>
    public static AudioClip Make(string name, Recipe recipe, Task? after)
    {
        AudioClip Generate()
        {
            uint s = recipe.Seed | 1u;
            float Noise()
            {
                s ^= s << 13;
                s ^= s >> 17;
                s ^= s << 5;
                return s / (float)uint.MaxValue * 2f - 1f;
            }
            var wave = recipe.Wave();
            return AudioClip.Generate(name, recipe.Seconds, t => wave(t, Noise), Rate);
        }
        if (after == null) return Generate();
        int frames = (int)Math.Round(recipe.Seconds * (double)Rate);
        return AudioClip.Later(name, 1, Rate, frames,
            after.ContinueWith(_ => Generate().Samples, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default));
    }

    /// <summary>
    /// Attack must be above zero, or t = 0 gives 0 / 0. For the jump (0.004, 14) the level is about
    /// 0.95 at the end of the attack and 0.11 at 0.16 s.
    /// </summary>
    static float Env(double t, double attack, double decayRate) =>
        (float)(Math.Min(1.0, t / attack) * Math.Exp(-t * decayRate));

    // A sine sweep: the phase of a frequency gliding exponentially from f0 to f1 over the given time.
    static double SweepPhase(double t, double f0, double f1, double over)
    {
        double k = Math.Log(f1 / f0) / over;
        double tt = Math.Min(t, over);
        // The integral of the gliding frequency, in cycles rather than radians. The jump's 260 to
        // 640 over 0.12 s gives k of about 7.51 and 380 / 7.51, some 50.6 cycles. Both frequencies
        // must be positive and different, since equal ones make k zero.
        double phase = f0 * (Math.Exp(k * tt) - 1) / k;
        return phase + (t - tt) * f1;
    }

    static float SquareOf(double phase) => phase - Math.Floor(phase) < 0.5 ? 1f : -1f;

    // A sine and a square on one rising sweep.
    sealed class Chirp : Recipe
    {
        public double From, To, Glide, Sine, Square, Attack, Decay;
        public float Level;

        public override Func<double, Func<float>, float> Wave() => (t, _) =>
        {
            double p = SweepPhase(t, From, To, Glide);
            return (float)(Math.Sin(2 * Math.PI * p) * Sine + SquareOf(p) * Square) * Env(t, Attack, Decay) * Level;
        };
    }

    // A falling sine over the whole clip under a burst of dull noise.
    sealed class Thud : Recipe
    {
        public double From, To, Sine, Rumble, Attack, Decay;
        public float Smooth, Level;

        public override Func<double, Func<float>, float> Wave()
        {
            float lp = 0;
            return (t, noise) =>
            {
                lp += Smooth * (noise() - lp);
                double p = SweepPhase(t, From, To, Seconds);
                return (float)(Math.Sin(2 * Math.PI * p) * Sine + lp * Rumble) * Env(t, Attack, Decay) * Level;
            };
        }
    }

    // A band of noise whose centre rises and falls over the clip, fading out to its end.
    sealed class Swoosh : Recipe
    {
        public double Band, Swell, Attack;
        public float Hollow, Level;

        public override Func<double, Func<float>, float> Wave()
        {
            float lp = 0, lp2 = 0;
            double over = Written;
            return (t, noise) =>
            {
                float a = (float)(Band + Swell * Math.Sin(Math.PI * Math.Min(1, t / over)));
                float n = noise();
                lp += a * (n - lp);
                lp2 += 0.5f * (lp - lp2);
                float env = (float)(Math.Min(1, t / Attack) * Math.Max(0, 1 - t / over));
                return (lp - lp2 * Hollow) * env * Level;
            };
        }
    }

    // A falling sine struck with a short burst of noise.
    sealed class Smack : Recipe
    {
        public double From, To, Glide, Sine, Noise, NoiseDecay, Attack, Decay;
        public float Level;

        public override Func<double, Func<float>, float> Wave() => (t, noise) =>
        {
            double p = SweepPhase(t, From, To, Glide);
            return (float)(Math.Sin(2 * Math.PI * p) * Sine + noise() * Noise * Math.Exp(-t * NoiseDecay)) * Env(t, Attack, Decay) * Level;
        };
    }

    // A falling square with a sine an octave under it.
    sealed class Yelp : Recipe
    {
        public double From, To, Glide, Attack, Decay;
        public float Square, Under, Level;

        public override Func<double, Func<float>, float> Wave() => (t, _) =>
        {
            double p = SweepPhase(t, From, To, Glide);
            return (SquareOf(p) * Square + (float)Math.Sin(2 * Math.PI * p * 0.5) * Under) * Env(t, Attack, Decay) * Level;
        };
    }

    // A long falling square that wobbles, over a fading hiss.
    sealed class Wail : Recipe
    {
        public double From, To, Glide, Wobble, WobbleDepth, Square, Noise, NoiseDecay, Attack, Decay;
        public float Level;

        public override Func<double, Func<float>, float> Wave() => (t, noise) =>
        {
            double p = SweepPhase(t, From, To, Glide);
            double wobble = 1 + WobbleDepth * Math.Sin(2 * Math.PI * Wobble * t);
            return (float)((SquareOf(p * wobble) * Square + noise() * Noise * Math.Exp(-t * NoiseDecay)) * Env(t, Attack, Decay)) * Level;
        };
    }

    // Quick notes one after another, each ringing like a small bell.
    sealed class Chime : Recipe
    {
        public double[] Notes = [];
        public double Spacing, Ring, Overtone, OvertoneLevel, Attack;
        public float Level;

        public override Func<double, Func<float>, float> Wave() => (t, _) =>
        {
            double sum = 0;
            for (int i = 0; i < Notes.Length; i++)
            {
                double start = i * Spacing;
                if (t < start) break;
                double u = t - start;
                sum += (Math.Sin(2 * Math.PI * Notes[i] * u) + OvertoneLevel * Math.Sin(2 * Math.PI * Notes[i] * Overtone * u)) * Math.Exp(-u * Ring) * Math.Min(1, u / Attack);
            }
            return (float)sum * Level;
        };
    }

    // A creaking hinge, then the thump of a door meeting its frame.
    sealed class Hinge : Recipe
    {
        public double CreakFor, HingePitch, HingeSwing, HingeRate, CreakGate, Creak, ThumpAt, Thump, ThumpTone, ThumpNoise, ThumpDecay;
        public float Level;

        public override Func<double, Func<float>, float> Wave() => (t, noise) =>
        {
            double creak = 0;
            if (t < CreakFor)
            {
                double f = HingePitch + HingeSwing * Math.Sin(2 * Math.PI * HingeRate * t);
                double pulse = Math.Sin(2 * Math.PI * f * t);
                creak = (pulse > CreakGate ? 1 : 0) * Creak * Math.Sin(Math.PI * t / CreakFor);
            }
            double u = t - ThumpAt;
            double thump = u > 0 ? (Math.Sin(2 * Math.PI * Thump * u) * ThumpTone + noise() * ThumpNoise) * Math.Exp(-u * ThumpDecay) : 0;
            return (float)(creak + thump) * Level;
        };
    }

    // A short bright tone with its octave.
    sealed class Blip : Recipe
    {
        public double Pitch, Sine, Octave, Attack, Decay;
        public float Level;

        public override Func<double, Func<float>, float> Wave() => (t, _) =>
            (float)(Math.Sin(2 * Math.PI * Pitch * t) * Sine + Math.Sin(2 * Math.PI * Pitch * 2 * t) * Octave) * Env(t, Attack, Decay) * Level;
    }
}
