using Lanternvale.Engine;

namespace Lanternvale.Game.Players;

/// <summary>Dust effects for the player's movement: landing, starting to run and jumping off the ground.</summary>
/// <remarks>Sits after <see cref="PlayerMovement"/> on the player object, so it sees this frame's ground probe.</remarks>
public sealed class VFX : Component
{
    const float MovingSpeed = 0.1f;

    public bool isPlayer;
    public PlayerMovement? Controller;
    public Template? fallVfx;
    public Template? walkVfx;
    public Template? jumpVfx;
    public Transform? fallPoint;
    public Transform? walkPoint;
    public Transform? jumpPoint;

    protected override void OnStart()
    {
        if (isPlayer) Controller = GetComponent<PlayerMovement>();
    }

    protected override void OnFrame()
    {
        var c = Controller;
        if (c == null) return;

        if (!c.wasGrounded && c.isGrounded) Spawn(fallVfx, fallPoint);
        c.wasGrounded = c.isGrounded;

        bool moving = c.rb != null && MathF.Abs(c.rb.Velocity.X) > MovingSpeed;
        if (c.isGrounded && !c.wasMoving && moving) Spawn(walkVfx, walkPoint);
        c.wasMoving = moving;
    }

    /// <summary>Spawns the jump dust, but only from the ground. Called just before a jump's velocity is set.</summary>
    public void checkJumping()
    {
        if (Controller != null && Controller.isGrounded) Spawn(jumpVfx, jumpPoint);
    }

    void Spawn(Template? effect, Transform? point)
    {
        if (effect != null && point != null) Runtime.Pool.Take(effect, point.Position);
    }
}
