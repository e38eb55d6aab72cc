/*
 * Assembles the practice course's playable shell as a template. Create only wraps Build, which
 * runs when the template is given a runtime. Build makes the shell, then the runner beneath it
 * with physics, animation and sound, and wires these into a PlayerController along with its tuning
 * and probe points. Button and Clock then supply the on-screen buttons and the time labels, and a
 * CourseTimer on the shell joins the controller, the runner's sprite, the ghost and those labels.
 * Sizes and probe heights share one measure, the distance from the body's centre down to the feet.
 */
using System.Numerics;
using Lanternvale.Art;
using Lanternvale.Engine;
using Lanternvale.Engine.Animation;
using Lanternvale.Engine.Audio;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Players;
using Lanternvale.Game.World;
using Lanternvale.Scenes;

namespace Lanternvale.Templates;

/// <summary>
/// The character of the practice course: the hero's look on the alternative controller, with a box
/// for the legs and a circle for the head (switched off while crouched), a jump sound and the two
/// on-screen buttons the controller shows and hides. The runner sits at the middle of the body,
/// <see cref="PlayerCharacter.FeetBelowCentre"/> above the feet, like the player, at the shell's origin.
/// </summary>
public static class PracticeRunner
{
    public const string Character = "practice";
    public const string ShellName = "Practice Shell";
    public const string Name = "Practice Runner";
    public const float GravityScale = 5f;       // a 15 units/s jump rises a little over two tiles
    public const float RunSpeed = 8f;
    public const float JumpForce = 15f;
    public const float WallJumpForce = 14f;
    public const float WallSlideSpeed = 2f;
    public const string UpCaption = "▲ wall jump";
    public const string DownCaption = "▼ crouch";

    public static Template Create(ContentLibrary content, HeroAnimations animations) =>
        new(ShellName, runtime => Build(runtime, content, animations));

    /// <summary>
    /// Components are created before whatever refers to them: the body, head collider and animation
    /// machine exist before the controller takes them, and the controller and ghost before the
    /// timer does.
    /// </summary>
    static SceneObject Build(Runtime r, ContentLibrary content, HeroAnimations anims)
    {
        // Heights below are written as height above the feet minus this value, which turns them
        // into offsets from the runner's origin at mid-body.
        const float feet = PlayerCharacter.FeetBelowCentre;
        // The shell stays where it was placed and holds the buttons; the runner moves and turns inside it.
        var shell = r.CreateObject(ShellName);
        shell.AddComponent<Lanternvale.Game.Scenes.SettingsKey>();
        var runner = r.CreateObject(Name, shell.Transform);
        runner.Tag = GameLayers.PlayerTag;
        runner.Layer = GameLayers.Default;   // crouching lets layer 0 pass the ceilings and markers

        var body = runner.AddComponent<PhysicsBody>();
        body.GravityScale = GravityScale;
        // Keeps contacts and slopes from tipping the body over, which would also swing the sprite
        // and the probes around with it.
        body.FreezeRotation = true;
        var legs = runner.AddComponent<BoxCollider>();
        legs.Size = new Vector2(0.8f, 1.0f);
        // The box is 1.0 tall and centred 0.5 above the feet, so it covers 0 to 1.0 and its lower
        // edge is exactly at foot level.
        legs.Offset = new Vector2(0f, 0.5f - feet);
        // Without friction on either collider, pressing against a wall does not hold the runner up
        // by itself; falling along walls is left to the controller's settings.
        legs.Friction = 0f;
        var head = runner.AddComponent<CircleCollider>();
        head.Radius = 0.4f;
        // Centred 1.4 above the feet with radius 0.4, the circle covers 1.0 to 1.8 and rests on
        // top of the legs box. With it off, only the lower 1.0 still collides.
        head.Offset = new Vector2(0f, 1.4f - feet);
        head.Friction = 0f;

        var look = r.CreateObject("Sprite", runner.Transform);
        // Lowers the picture's origin from mid-body to the feet, so the drawing and the bottom of
        // the legs box meet the ground together.
        look.Transform.LocalPosition = new Vector3(0, -feet, 0);
        var renderer = look.AddComponent<SpriteRenderer>();
        renderer.SortingLayerName = GameLayers.Sorting.Player;
        renderer.Sprite = content.Sprite(HeroArt.Sheet, "idle_0");
        var anim = runner.AddComponent<AnimationStateMachine>();
        anim.Controller = anims.Controller;
        anim.OverrideSet = anims.Normal;
        // The machine sits on the runner while the sprite is on a child, so the renderer it draws
        // to is set explicitly.
        anim.Renderer = renderer;

        var audio = runner.AddComponent<AudioSource>();

        var c = runner.AddComponent<PlayerController>();
        c.rb = body;
        c.anim = anim;
        c.circleCollider2D = head;
        c.movementSpeed = RunSpeed;
        c.jumpForce = JumpForce;
        c.groundCheckRadius = 0.2f;
        c.wallCheckRadius = 0.3f;
        c.crouchCheckRadius = 1.35f;
        c.wallSlideSpeed = WallSlideSpeed;
        c.wallJumpForce = WallJumpForce;
        c.wallHopForce = 6f;
        c.wallJump = new Vector2(1f, 1f);
        c.wallJumpDirection = new Vector2(1f, 2f);
        c.wallHopDirection = new Vector2(1f, 0.5f);
        c.whatIsGround = GameLayers.Masks.GroundProbe;
        c.whatIsWall = GameLayers.Masks.WallProbe;
        c.whatIsLedge = GameLayers.Masks.LedgeProbe;
        c.whatIsCrouch = GameLayers.Masks.CeilingProbe;
        c.whatIsNull = GameLayers.Masks.NullProbe;
        c.IgnoreLayer = GameLayers.Masks.PassThroughLayers;
        c.groundCheck = PlayerCharacter.Point(r, runner, "Ground Check", 0f, -feet);
        // The point is 0.3 ahead of the centre, inside the box's half width of 0.4; the 0.3 radius
        // set above reaches 0.6, which is 0.2 past the side. Change the box width and this reach
        // together.
        c.wallCheck = PlayerCharacter.Point(r, runner, "Wall Check", 0.3f, 0f);
        c.nullCheck = PlayerCharacter.Point(r, runner, "Null Check", 0.3f, PlayerCharacter.NullProbeAboveFeet - feet);
        c.ledgeCheck = PlayerCharacter.Point(r, runner, "Ledge Check", 0.3f, PlayerCharacter.LedgeProbeAboveFeet - feet);
        // At 1.0 above the feet, this is where the legs box ends and the head circle begins.
        c.crouchCheck = PlayerCharacter.Point(r, runner, "Crouch Check", 0f, 1.0f - feet);
        // No foot distance is subtracted here, unlike the probes given as heights above the feet:
        // LedgeClimbEnd is used directly as an offset from the runner's origin.
        c.targetPosition = PlayerCharacter.Point(r, runner, "Ledge Target", PlayerCharacter.LedgeClimbEnd.X, PlayerCharacter.LedgeClimbEnd.Y);
        c.Audio = audio;
        c.jump = AudioClip.Tone("Practice Jump", 520f, 0.09f, 0.35f);

        var buttons = r.CreateObject("Touch Buttons", shell.Transform);
        MenuKit.AddCanvas(buttons, 10);
        buttons.AddComponent<Lanternvale.Game.Input.TouchCanvas>();
        c.upButton = Button(r, buttons.Transform, "Up Button", UpCaption, 1);
        c.downButon = Button(r, buttons.Transform, "Down Button", DownCaption, 0);

        // the course's clock at the top, and the best run as a ghost beside the runner
        var ghostObj = r.CreateObject(GhostName, shell.Transform);
        var ghostSprite = ghostObj.AddComponent<SpriteRenderer>();
        ghostSprite.SortingLayerName = GameLayers.Sorting.Player;
        // The ghost shares the runner's sorting layer, so the negative order is what places it
        // behind sprites of order 0 there.
        ghostSprite.SortingOrder = -1;
        var ghost = ghostObj.AddComponent<CourseGhost>();
        ghost.sprite = ghostSprite;
        // Takes the whole hero sheet, the same one the runner's first sprite comes from, in the
        // sheet's own order.
        ghost.frames = content.Sheet(HeroArt.Sheet).Sprites.ToArray();
        var timer = shell.AddComponent<CourseTimer>();
        timer.runner = c;
        timer.runnerSprite = renderer;
        timer.ghost = ghost;
        (timer.timeLabel, timer.bestLabel) = Clock(r, shell.Transform, content);
        return shell;
    }

    public const string GhostName = "Course Ghost";
    public const string ClockName = "Course Clock";

    // top centre: the run's time over the course's best
    static (UiLabel Time, UiLabel Best) Clock(Runtime r, Transform shell, ContentLibrary content)
    {
        var style = Hud.Style(content);
        var obj = r.CreateObject(ClockName, shell);
        // Sorts below the touch buttons' canvas, which uses 10.
        MenuKit.AddCanvas(obj, 5);
        var panel = r.CreateObject("Clock Panel", obj.Transform);
        // In the 34 high panel the time takes 3 to 19 from the top and the best 20 to 31, so a
        // larger font or row needs a taller panel.
        panel.AddComponent<UiRect>().Place(new Vector2(0.5f, 1f), new Vector2(0, -6), new Vector2(104, 34));
        UiKit.Image(panel, style.PanelSprite, new Color(style.PanelColor.R, style.PanelColor.G, style.PanelColor.B, 0.9f), pointer: false);
        var time = UiKit.Label(r, panel.Transform, "Run Time", new Vector2(0.5f, 1f), new Vector2(0, -3), new Vector2(96, 16), "0:00.0", 13, TextAlign.Center, style);
        time.Color = Color.FromBytes(0xff, 0xf3, 0xc4);
        var best = UiKit.Label(r, panel.Transform, "Best Time", new Vector2(0.5f, 0f), new Vector2(0, 3), new Vector2(96, 11), "", 8, TextAlign.Center, style);
        best.Color = Color.FromBytes(0xc8, 0xe6, 0xff);
        return (time, best);
    }

    // Bottom right, the up button above the down one.
    static SceneObject Button(Runtime r, Transform canvas, string name, string caption, int row)
    {
        var obj = r.CreateObject(name, canvas);
        // Row 0 starts 12 above the bottom edge and row 1 at 12 + 30 = 42; with a height of 24
        // that leaves a gap of 6 between the buttons.
        obj.AddComponent<UiRect>().Place(new Vector2(1, 0), new Vector2(-12, 12 + row * 30), new Vector2(96, 24));
        var back = obj.AddComponent<UiImage>();
        back.Color = Color.FromBytes(0x2a, 0x1b, 0x3d, 0xd0);
        var label = r.CreateObject("Caption", obj.Transform);
        label.AddComponent<UiRect>().Stretch();
        var text = label.AddComponent<UiLabel>();
        text.Text = caption;
        text.FontSize = 12;
        text.Alignment = TextAlign.Center;
        text.Color = Color.FromBytes(0xff, 0xf3, 0xc4);
        // The caption stretches over the whole button, so it must let presses through to the image
        // behind it.
        text.ReceivesPointer = false;
        return obj;
    }
}
