using Lanternvale.Engine;
using Lanternvale.Engine.Input;
using Lanternvale.Game.Players;
using Lanternvale.Game.Quests;
using Lanternvale.Game.Save;

namespace Lanternvale.Game.Input;

/// <summary>How strongly the pad rumbles: the "Rumble" setting.</summary>
public enum RumbleStrength { Off = 0, Low = 1, Full = 2 }

/// <summary>
/// Shakes the pad in the player's hands when a blow lands on them, on a heavy landing and when their level
/// rises, as strongly as the "Rumble" setting says. Only a pad the player is playing with rumbles: after a
/// key or the on-screen controls nothing does.
/// </summary>
[TicksAfter(typeof(PlayerMovement))]
public sealed class PadRumble : Component
{
    /// <summary>One kind of shake: the heavy motor, the light one (0 to 1, at full strength) and how long.</summary>
    public readonly record struct Shake(float Low, float High, float Seconds);

    public static readonly Shake Hit = new(0.45f, 0.85f, 0.2f);
    public static readonly Shake HeavyLanding = new(0.9f, 0.3f, 0.15f);
    public static readonly Shake LevelUp = new(0.5f, 0.5f, 0.45f);

    /// <summary>The share of a shake each setting gives.</summary>
    public static float Scale(RumbleStrength strength) => strength switch
    {
        RumbleStrength.Full => 1f,
        RumbleStrength.Low => 0.4f,
        _ => 0f,
    };

    public PlayerHealth? health;
    public PlayerMovement? movement;
    public Found<PlayerStat> level;
    /// <summary>Falling at least this fast before touching down is a heavy landing: a drop of some eight units; jumps and double jumps land slower.</summary>
    public float heavyLandingSpeed = 48f;

    int _health = int.MinValue;
    int _level = int.MinValue;
    bool _wasGrounded = true;
    float _fallSpeed;

    /// <summary>The setting as stored; a value it does not know is full strength.</summary>
    public static RumbleStrength Setting(Runtime runtime)
    {
        int stored = runtime.Prefs.GetInt(PrefKeys.Rumble, PrefKeys.DefaultRumble);
        return stored is >= 0 and <= 2 ? (RumbleStrength)stored : (RumbleStrength)PrefKeys.DefaultRumble;
    }

    public static void SetSetting(Runtime runtime, RumbleStrength strength) => runtime.Prefs.SetInt(PrefKeys.Rumble, (int)strength);

    /// <summary>The pad the player is holding, or null when they play another way.</summary>
    public static GamepadDevice? PadInHand(Runtime runtime) =>
        runtime.Input.Devices.LastUsed is GamepadDevice { IsConnected: true } pad && pad.DisplayName != TouchControls.PadName ? pad : null;

    /// <summary>Rumbles the pad in hand with <paramref name="shake"/> at the setting's strength.</summary>
    public static void Play(Runtime runtime, Shake shake)
    {
        float scale = Scale(Setting(runtime));
        if (scale <= 0f || PadInHand(runtime) is not { } pad) return;
        pad.Rumble(shake.Low * scale, shake.High * scale, shake.Seconds);
    }

    protected override void OnFrame()
    {
        if (health != null)
        {
            // only a fall counts: eating, a new day and waking restore health without a shake
            if (_health != int.MinValue && health.currentHealth < _health) Play(Runtime, Hit);
            _health = health.currentHealth;
        }

        if (movement is { rb: { } body })
        {
            float vy = body.Velocity.Y;
            if (!movement.isGrounded && vy < 0f) _fallSpeed = MathF.Max(_fallSpeed, -vy);
            if (movement.isGrounded && !_wasGrounded && _fallSpeed >= heavyLandingSpeed) Play(Runtime, HeavyLanding);
            if (movement.isGrounded) _fallSpeed = 0f;
            _wasGrounded = movement.isGrounded;
        }

        if (level.Get(Runtime) is { } stat)
        {
            if (_level != int.MinValue && stat.Level > _level) Play(Runtime, LevelUp);
            _level = stat.Level;
        }
    }
}
