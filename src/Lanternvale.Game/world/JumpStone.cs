using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Input;
using Lanternvale.Game.Players;
using Lanternvale.Game.Save;

namespace Lanternvale.Game.World;

/// <summary>
/// A rune stone of the practice course: standing at it and pressing interact stores its number of
/// jumps as the "Jump" count and gives them to the alternative controller at once. Its label glows
/// while the controller carries that count; its prompt shows while the character stands there.
/// </summary>
public sealed class JumpStone : Component
{
    public int jumps;
    /// <summary>The stone's number, lit while it is the count in use.</summary>
    public WorldText? label;
    /// <summary>Shown while the character stands at the stone.</summary>
    public SceneObject? prompt;
    public Color litColor = Color.FromBytes(0xff, 0xd3, 0x6e);
    public Color dimColor = Color.FromBytes(0xb8, 0xa4, 0xb0);

    PlayerInputController _input = null!;
    PlayerController? _inside;
    PlayerController? _runner;
    int _contacts;
    bool? _lit;

    protected override void OnCreate() => _input = new PlayerInputController(Runtime.Input);

    protected override void OnEnable() => _input.UI.Interact.Enable();

    protected override void OnDisable()
    {
        _input.UI.Interact.Disable();
        // a stone switched off (culled) no longer knows who stands at it
        _inside = null;
        _contacts = 0;
        prompt?.SetActive(false);
    }

    protected override void OnStart()
    {
        prompt?.SetActive(false);
        _runner = Runtime.Find<PlayerController>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var controller = ControllerOf(other);
        if (controller == null) return;
        _inside = controller;
        _contacts++;
        prompt?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (ControllerOf(other) is not { } controller || controller != _inside) return;
        if (--_contacts > 0) return;
        _contacts = 0;
        _inside = null;
        prompt?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (_inside.Exists() && _input.UI.Interact.Triggered) Choose(_inside!);
        var runner = _inside ?? _runner;
        bool lit = runner.Exists() && runner!.amountOfJump == jumps;
        if (lit == _lit || label == null) return;
        _lit = lit;
        label.Color = lit ? litColor : dimColor;
    }

    /// <summary>Stores the stone's count and hands it to the controller.</summary>
    public void Choose(PlayerController controller)
    {
        int n = jumps;
        Runtime.Prefs.SetInt(PrefKeys.Jump, n);
        controller.amountOfJump = n;
        controller.Jump = n;
        controller.amountofJumpLeft = n;
    }

    static PlayerController? ControllerOf(Collider other)
    {
        var obj = other.Owner;
        return obj.GetComponent<PlayerController>() ?? obj.GetComponentInParent<PlayerController>();
    }
}
