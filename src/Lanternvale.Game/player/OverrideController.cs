using Lanternvale.Engine;
using Lanternvale.Engine.Animation;

namespace Lanternvale.Game.Players;

/// <summary>Keeps the player's animation override sets and puts one of them on the player's state machine.</summary>
public sealed class OverrideController : Component
{
    public AnimationOverrideSet? NormalState;
    public AnimationOverrideSet? WarState;
    public AnimationOverrideSet? CrouchState;
    public AnimationOverrideSet? GrabState;

    /// <summary>The keeper created last in the running runtime.</summary>
    public static OverrideController? instance { get => PerRuntime.Get<OverrideController>(); set => PerRuntime.Set(value); }

    public AnimationOverrideSet?[] overrideControllers = Array.Empty<AnimationOverrideSet?>();
    public AnimationStateMachine? animator;

    protected override void OnCreate() => instance = this;

    protected override void OnStart() => animator = GetComponent<AnimationStateMachine>();

    /// <summary>Puts the set at this index on the state machine; an index outside the list changes nothing.</summary>
    public void OverrideAnimatorController(int overrideIndex)
    {
        if (overrideIndex < 0 || overrideIndex >= overrideControllers.Length) return;
        Apply(overrideControllers[overrideIndex]);
    }

    public void NormalStateAnimation() => Apply(NormalState);
    public void WarStateAnimation() => Apply(WarState);
    public void CrouchStateAnimation() => Apply(CrouchState);
    public void GrabStateAnimation() => Apply(GrabState);

    // The inventory may ask before this component's first frame.
    void Apply(AnimationOverrideSet? set)
    {
        animator ??= GetComponent<AnimationStateMachine>();
        if (animator != null) animator.OverrideSet = set;
    }
}
