using Lanternvale.Engine;
using Lanternvale.Game.Players;

namespace Lanternvale.Game.Audio;

/// <summary>
/// The player's own sounds, heard from what the movement and the slide publish: steps while
/// running on the ground, a jump (ground, air or wall), a landing and the start of a slide.
/// </summary>
/// <remarks>Ticks after <see cref="PlayerMovement"/> and <see cref="PlayerAbility"/> so it sees this frame's state.</remarks>
[TicksAfter(typeof(PlayerMovement))]
[TicksAfter(typeof(PlayerAbility))]
public sealed class PlayerSounds : Component
{
    /// <summary>Units run between two footsteps.</summary>
    public float strideLength = 2.2f;
    /// <summary>Falling at least this fast before touching down makes a landing sound.</summary>
    public float landingSpeed = 4f;

    PlayerMovement? _movement;
    PlayerAbility? _ability;
    float _lastVy;
    bool _wasGrounded = true;
    bool _wasSliding;
    float _stride;
    float _fallSpeed;

    protected override void OnStart()
    {
        _movement = GetComponent<PlayerMovement>();
        _ability = GetComponent<PlayerAbility>();
    }

    protected override void OnFrame()
    {
        var m = _movement;
        if (m == null || m.rb == null) return;
        var sounds = Runtime.Find<SoundManager>();
        var v = m.rb.Velocity;

        // A jump sets the vertical speed to the jump's own; the step's gravity lowers it on any other frame.
        if (v.Y >= m.jumpingPower - 0.05f && v.Y > _lastVy + 0.05f) sounds?.PlaySound2D(SoundNames.Jump);

        if (!m.isGrounded && v.Y < 0f) _fallSpeed = MathF.Max(_fallSpeed, -v.Y);
        if (m.isGrounded && !_wasGrounded)
        {
            if (_fallSpeed >= landingSpeed) sounds?.PlaySound2D(SoundNames.Land);
            _stride = 0f;
        }
        if (m.isGrounded) _fallSpeed = 0f;

        bool sliding = _ability != null && _ability.isSliding;
        if (sliding && !_wasSliding) sounds?.PlaySound2D(SoundNames.Slide);

        if (m.isGrounded && !sliding && MathF.Abs(v.X) > 0.5f)
        {
            _stride += MathF.Abs(v.X) * Time.DeltaTime;
            if (_stride >= strideLength)
            {
                _stride -= strideLength;
                sounds?.PlaySound2D(SoundNames.Footsteps);
            }
        }
        else if (m.isGrounded)
        {
            // Next step sounds soon after starting to run again.
            _stride = strideLength * 0.6f;
        }

        _lastVy = v.Y;
        _wasGrounded = m.isGrounded;
        _wasSliding = sliding;
    }
}
