using Lanternvale.Engine.Input;

namespace Lanternvale.Game.Input;

/// <summary>
/// The gamepad bindings the authored action sets leave out, laid over them at run time so a pad alone
/// plays everything. The authored texts stay as they are; every wrapper the game makes reads these too.
/// </summary>
public static class GamepadDefaults
{
    public const string Set = "PlayerInputController";
    const string Pad = "Gamepad";

    /// <summary>Action ("Map/Action") and the pad control that joins its authored bindings.</summary>
    public static readonly (string Action, string Path)[] Bindings =
    {
        ("Controller/Jump", "<Gamepad>/buttonSouth"),
        ("UI/Interact", "<Gamepad>/buttonWest"),
        ("Controller/Ability1", "<Gamepad>/buttonEast"),
        ("Controller/Use", "<Gamepad>/rightTrigger"),
        ("Controller/Use", "<Gamepad>/buttonNorth"),
        ("Inventory/Switch Right", "<Gamepad>/rightShoulder"),
        ("Inventory/Switch Left", "<Gamepad>/leftShoulder"),
        ("Inventory/PlayerStat", "<Gamepad>/select"),
        ("Inventory/Item 1", "<Gamepad>/leftTrigger"),
    };

    /// <summary>Lays the defaults over every action set of <paramref name="system"/>; applying twice adds nothing.</summary>
    public static void Apply(InputSystem system)
    {
        foreach (var (action, path) in Bindings) system.Overlay.Add(Set, action, path, Pad);
        // with two pads connected, the one picked up last plays (and the prompts speak of it)
        system.Devices.FollowLastUsedGamepad = true;
    }
}
