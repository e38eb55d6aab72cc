/*
 * Gives interface tests a runtime with a sized display, a canvas and input they control, plus
 * helpers that create elements and play out pointer gestures. The gesture helpers run a frame
 * after each press, move and release, so the interface sees them as separate events in order.
 * Tests that set Input directly must call Step themselves. Disposing the scene disposes its host.
 */
using System.Numerics;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;

namespace Lanternvale.Engine.Tests.UI;

/// <summary>A headless runtime with one canvas at one canvas unit per pixel and hand-driven input.</summary>
sealed class UiScene : IDisposable
{
    public UiScene(int width = 640, int height = 360)
    {
        Host = new TestHost();
        Runtime.Display.SetSize(width, height);
        Input = new ManualUiInput();
        Runtime.UI.Input = Input;
        Canvas = NewCanvas("Canvas", 0);
    }

    public TestHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public UiSystem UI => Runtime.UI;
    public ManualUiInput Input { get; }
    public Canvas Canvas { get; }

    public Canvas NewCanvas(string name, int sortOrder)
    {
        var obj = Runtime.CreateObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An element at (x, y) from its parent's top left, y down as on the screen, w by h.</summary>
    public SceneObject Element(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var obj = Runtime.CreateObject(name, parent ?? Canvas.Transform);
        // Callers give y downwards while the rect counts it upwards, hence the minus sign: y = 40
        // is placed at -40, below the parent's top edge.
        obj.AddComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(x, -y), new Vector2(w, h));
        return obj;
    }

    public UiImage Image(string name, float x, float y, float w, float h, Transform? parent = null) =>
        Element(name, x, y, w, h, parent).AddComponent<UiImage>();

    public UiButton Button(string name, float x, float y, float w = 80, float h = 40, Transform? parent = null)
    {
        var obj = Element(name, x, y, w, h, parent);
        // The image goes on before the button, so the button has a graphic to tint from the start.
        obj.AddComponent<UiImage>();
        return obj.AddComponent<UiButton>();
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void PointerTo(float x, float y)
    {
        Input.MovePointer(x, y);
        Step();
    }

    /// <summary>
    /// Takes two frames: the move and the press share the first, the release gets the second.
    /// </summary>
    public void Click(float x, float y)
    {
        Input.MovePointer(x, y);
        Input.PressPointer();
        Step();
        Input.ReleasePointer();
        Step();
    }

    /// <summary>Presses at one point, moves to another over several frames and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int moves = 5)
    {
        Input.MovePointer(from.X, from.Y);
        Input.PressPointer();
        Step();
        // Starts at 1 because the press already happened at the first point, and the last pass
        // lands exactly on the end. From x 30 to 200 in five moves gives 64, 98, 132, 166 and 200.
        // The cast keeps the division from truncating to 0.
        for (int i = 1; i <= moves; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)moves);
            Input.MovePointer(p.X, p.Y);
            Step();
        }
        Input.ReleasePointer();
        Step();
    }

    public void Dispose() => Host.Dispose();
}
