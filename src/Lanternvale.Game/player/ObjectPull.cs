using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Physics;

namespace Lanternvale.Game.Players;

/// <summary>
/// On each crate: while not held, mode 0 pins the crate's horizontal position and mode 1 makes it
/// heavy; other modes do nothing.
/// </summary>
public sealed class ObjectPull : Component
{
    public float defaultMass;
    public float imovableMass;
    public bool beingPushed;
    public float xPos;
    public Vector3 lastPos;
    public int mode;
    public int colliding;

    PhysicsBody? _body;

    protected override void OnStart()
    {
        _body = GetComponent<PhysicsBody>();
        xPos = Transform.Position.X;
        lastPos = Transform.Position;
    }

    protected override void OnPhysicsTick()
    {
        if (mode == 1)
        {
            if (_body != null) _body.Mass = beingPushed ? defaultMass : imovableMass;
        }
        else if (mode == 0)
        {
            if (!beingPushed)
            {
                Transform.Position = new Vector3(xPos, Transform.Position.Y, 0f);
                // Without this a shove would build up sideways speed that the pin keeps undoing.
                if (_body != null) _body.Velocity = new Vector2(0f, _body.Velocity.Y);
            }
            else
            {
                xPos = Transform.Position.X;
            }
        }
    }
}
