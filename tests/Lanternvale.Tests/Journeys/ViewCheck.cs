using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.Physics;
using Lanternvale.Engine.Rendering;
using Lanternvale.Engine.UI;
using Lanternvale.Game;
using Lanternvale.Game.Scenes;

namespace Lanternvale.Tests.Journeys;

/// <summary>
/// What a player must always see while the picture is theirs: their own box, and the ground tile under
/// their feet, inside the picture by a margin and clear of every piece of the interface laid over it
/// (the HUD's bars, purse, hotbar, sell slot and toasts, the settings button, the dialogue box, the touch
/// controls). Frames under the screen cover, with a panel open (game time stopped) or a full-screen story
/// card are the interface's, not the view's, and are judged only for what shows behind them: never
/// anything past the level.
/// </summary>
public static class ViewCheck
{
    /// <summary>View pixels (of the 640 × 360 picture) the player's box keeps from the picture's edges.</summary>
    public const float EdgeMargin = 8f;

    static readonly string[] Overlays = { "Settings Button", "Dialogue Box", "Guide Box" };

    /// <summary>Null while the view is right, else what is wrong.</summary>
    public static string? Problem(Runtime runtime)
    {
        var camera = runtime.MainCamera;
        var player = runtime.FindWithTag(GameLayers.PlayerTag);
        if (camera == null || player == null || !player.ActiveInHierarchy) return null;
        if (runtime.UI.CoverIndex >= 0) return null;
        if (runtime.Find<ScreenCover>() is { } cover && cover.alpha > 0f) return null;
        if (runtime.Find<TransitionManager>() is { IsCovering: true }) return null;
        // behind a panel or the story card the world still shows: never past the level
        if (OutsideLevel(runtime, camera) is { } outside) return outside;
        if (runtime.Time.TimeScale == 0f || Shown(runtime, "Story Panel")) return null;
        var body = player.GetComponent<Collider>();
        if (body == null) return null;

        // the box in view pixels, y down, with the tile under the feet
        var (min, max) = body.Bounds;
        min.Y -= 1f;
        var a = camera.WorldToScreen(new Vector3(min, 0f));
        var b = camera.WorldToScreen(new Vector3(max, 0f));
        var box = RectF.FromCorners(a, b);
        var view = camera.ViewPixels;
        if (box.X < EdgeMargin || box.Y < EdgeMargin || box.Right > view.X - EdgeMargin || box.Bottom > view.Y - EdgeMargin)
            return $"the player's box {Describe(box)} is not inside the {view.X}×{view.Y} picture by {EdgeMargin} pixels";

        float toView = view.Y / Math.Max(1, runtime.Display.Height);
        foreach (var (name, rect) in Interface(runtime))
        {
            var r = new RectF(rect.X * toView, rect.Y * toView, rect.Width * toView, rect.Height * toView);
            if (r.Width <= 0 || r.Height <= 0) continue;
            if (box.X < r.Right && r.X < box.Right && box.Y < r.Bottom && r.Y < box.Bottom)
                return $"the player's box {Describe(box)} is under '{name}' {Describe(r)}";
        }
        return null;
    }

    /// <summary>Every shown picture of the HUD and the overlays the view must keep the player clear of, in screen pixels.</summary>
    public static IEnumerable<(string Name, RectF Rect)> Interface(Runtime runtime)
    {
        var hud = runtime.FindAll<Canvas>().FirstOrDefault(c => c.Owner.Name == "HUD" && c.Owner.ActiveInHierarchy);
        if (hud != null)
            foreach (var image in Graphics(hud.Owner))
                if (image.Owner.ActiveInHierarchy && image.Enabled && image.DrawColor.A > 0f)
                    yield return (image.Owner.Name, image.Rect.ScreenRect);
        foreach (var name in Overlays)
            foreach (var o in runtime.FindAll<UiRect>())
                if (o.Owner.Name == name && o.Owner.ActiveInHierarchy) yield return (name, o.ScreenRect);
        foreach (var touch in runtime.FindAll<Canvas>())
            if (touch.Owner.Name == "Touch Controls" && touch.Owner.ActiveInHierarchy)
                foreach (var image in Graphics(touch.Owner))
                    if (image.Owner.ActiveInHierarchy && image.DrawColor.A > 0f) yield return ("touch " + image.Owner.Name, image.Rect.ScreenRect);
    }

    static List<UiGraphic> Graphics(SceneObject root)
    {
        var list = new List<UiGraphic>();
        root.GetComponentsInChildren(list);
        return list;
    }

    /// <summary>Whether the camera's view reaches past the level's extent (its map and the rows carried on under and over it).</summary>
    static string? OutsideLevel(Runtime runtime, Camera camera)
    {
        var level = runtime.FindByName("Camera Bounds")?.GetComponent<Collider>();
        if (level == null) return null;
        var (lo, hi) = level.Bounds;
        var centre = camera.Transform.Position2D;
        var half = camera.ViewSize * 0.5f;
        const float slack = 0.01f;
        if (centre.X - half.X < lo.X - slack || centre.X + half.X > hi.X + slack || centre.Y - half.Y < lo.Y - slack || centre.Y + half.Y > hi.Y + slack)
            return $"the view ({centre.X - half.X:0.00},{centre.Y - half.Y:0.00})–({centre.X + half.X:0.00},{centre.Y + half.Y:0.00}) reaches past the level ({lo.X:0.00},{lo.Y:0.00})–({hi.X:0.00},{hi.Y:0.00})";
        return null;
    }

    static bool Shown(Runtime runtime, string name)
    {
        foreach (var o in runtime.FindAll<UiRect>())
            if (o.Owner.Name == name && o.Owner.ActiveInHierarchy) return true;
        return false;
    }

    static string Describe(RectF r) => $"({r.X:0},{r.Y:0})–({r.Right:0},{r.Bottom:0})";
}

/// <summary>
/// The view check for play driven straight through a host rather than a journey: added to the scene, it
/// checks at the end of each frame's ticks and keeps the first problem it meets.
/// </summary>
public sealed class ViewWatch : Component
{
    public string? FirstProblem { get; private set; }

    public static ViewWatch On(Runtime runtime)
    {
        var watch = runtime.CreateObject("View Watch").AddComponent<ViewWatch>();
        return watch;
    }

    protected override void OnFrame()
    {
        if (FirstProblem == null && ViewCheck.Problem(Runtime) is { } problem)
            FirstProblem = $"frame {Time.FrameCount}: {problem}";
    }
}
