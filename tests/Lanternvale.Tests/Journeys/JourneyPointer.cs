using System.Numerics;
using Lanternvale.Engine;

namespace Lanternvale.Tests.Journeys;

/// <summary>A journey's mouse: moved to a point of the picture (window pixels from its top left) and its left button pressed or let go.</summary>
public abstract class JourneyPointer
{
    /// <summary>The virtual mouse of the input system: what headless journeys use.</summary>
    public static readonly JourneyPointer Virtual = new VirtualPointer();

    public abstract void MoveTo(Runtime runtime, Vector2 picturePoint);
    public abstract void Button(Runtime runtime, bool down);

    sealed class VirtualPointer : JourneyPointer
    {
        public override void MoveTo(Runtime runtime, Vector2 picturePoint) => runtime.Input.Virtual.Set("<Mouse>/position", picturePoint);

        public override void Button(Runtime runtime, bool down)
        {
            if (down) runtime.Input.Virtual.Press("<Mouse>/leftButton");
            else runtime.Input.Virtual.Release("<Mouse>/leftButton");
        }
    }
}
