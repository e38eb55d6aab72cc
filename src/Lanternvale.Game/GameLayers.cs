using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Rendering;

namespace Lanternvale.Game;

/// <summary>
/// The game's physics layers, tags, sorting layers and probe masks: the one table that the player
/// code, the scene builders and the tests all read. Solid tiles sit on "Ground"; the open left and
/// right faces of stone carry thin colliders on "Wall" inside the stone, so the wall probe looks at
/// "Wall" only and just stone can be clung to (a dirt bank cannot).
/// </summary>
public static class GameLayers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Ground = 3;
    public const int Water = 4;
    public const int UI = 5;
    public const int Wall = 6;
    public const int Player = 7;
    public const int Enemy = 8;
    public const int Ledge = 9;
    public const int Null = 10;
    public const int Ceiling = 11;
    public const int Pushable = 12;
    public const int PassThrough = 13;
    public const int Pickup = 14;
    public const int Interaction = 15;
    public const int CameraBounds = 16;
    /// <summary>Camera zones: triggers that only the player enters.</summary>
    public const int CameraZone = 17;
    /// <summary>Fruit trees: a shape only strikes look for.</summary>
    public const int Tree = 18;

    static readonly string[] Names =
    {
        "Default", "TransparentFX", "Ignore Raycast", "Ground", "Water", "UI", "Wall", "Player", "Enemy",
        "Ledge", "Null", "Ceiling", "Pushable", "PassThrough", "Pickup", "Interaction", "CameraBounds", "CameraZone", "Tree",
    };

    public const string PlayerTag = "Player";
    public const string EnemyTag = "Enemy";
    public const string PushableTag = "pushable";

    /// <summary>The sorting layers, back to front, and the orders used inside them.</summary>
    public static class Sorting
    {
        public const string Background = "Background";
        public const string Far = "Far";
        public const string Middle = "Middle";
        public const string Default = SortingLayers.Default;
        public const string Player = "Player";
        public const string Foreground = "Foreground";
        public const string UI = "UI";

        /// <summary>Decorations behind the tiles they stand on.</summary>
        public const int BehindTiles = -1;
        public const int Tiles = 0;
        /// <summary>Crates, in front of the tiles.</summary>
        public const int Crates = 1;
        /// <summary>Glows of lamps and fires, over the tiles and props.</summary>
        public const int Glows = 5;
        /// <summary>The player's effects (dust) over the player's own sprite.</summary>
        public const int PlayerEffects = 1;
    }

    /// <summary>Back to front.</summary>
    public static readonly string[] SortingOrder =
    {
        Sorting.Background, Sorting.Far, Sorting.Middle, Sorting.Default, Sorting.Player, Sorting.Foreground, Sorting.UI,
    };

    /// <summary>The name of a layer of the table, "" for the unused ones.</summary>
    public static string NameOf(int layer) => (uint)layer < Names.Length ? Names[layer] : "";

    /// <summary>Names the runtime's physics layers and defines its sorting layers.</summary>
    public static void Apply(Runtime runtime)
    {
        var table = runtime.Physics.Layers;
        for (int i = 0; i < PhysicsLayers.Count; i++) table.SetName(i, NameOf(i));
        // Camera bounds are a shape for the confiner, not an area anything enters: no contacts,
        // so the player standing inside them costs the physics step nothing.
        for (int i = 0; i < PhysicsLayers.Count; i++) runtime.Physics.IgnoreLayerPair(CameraBounds, i);
        // A tree is found by the strike's query, and touches nothing.
        for (int i = 0; i < PhysicsLayers.Count; i++) runtime.Physics.IgnoreLayerPair(Tree, i);
        for (int i = 0; i < PhysicsLayers.Count; i++)
            if (i != Player) runtime.Physics.IgnoreLayerPair(CameraZone, i);
        // Creatures do not block the player (blows reach through hit boxes), each other, or their drops.
        runtime.Physics.IgnoreLayerPair(Enemy, Player);
        runtime.Physics.IgnoreLayerPair(Enemy, Enemy);
        runtime.Physics.IgnoreLayerPair(Enemy, Pickup);
        runtime.SortingLayers.Define(SortingOrder);
    }

    /// <summary>The probe masks that fit the level's colliders.</summary>
    public static class Masks
    {
        /// <summary>Stand on ground and stone, on crates, and on top of a low ceiling.</summary>
        public static LayerMask GroundProbe => LayerMask.Of(Ground, Pushable, Ceiling);
        public static LayerMask WallProbe => LayerMask.Of(Wall);
        public static LayerMask LedgeProbe => LayerMask.Of(Ledge);
        public static LayerMask NullProbe => LayerMask.Of(Null);
        /// <summary>Crouch under the rocky ceilings and under logs and overhangs of ground.</summary>
        public static LayerMask CeilingProbe => LayerMask.Of(Ceiling, Ground);
        /// <summary>What the player walks through.</summary>
        public static LayerMask PassThroughLayers => LayerMask.Of(PassThrough);
        public static LayerMask CrateProbe => LayerMask.Of(Pushable);
        /// <summary>What the player's strikes reach.</summary>
        public static LayerMask StrikeTargets => LayerMask.Of(Enemy, Tree);
    }
}
