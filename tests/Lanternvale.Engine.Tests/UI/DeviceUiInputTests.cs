/*
 * Runs a small menu of two buttons and a text field from simulated keyboard, gamepad and mouse
 * input, through to selection, clicks and text. Menu builds the scene in a TestHost and steps it
 * once; each test then sets or taps a control and calls Step so that the interface handles it
 * before the result is checked. The host belongs to the test, which disposes it.
 */
using System.Numerics;
using Lanternvale.Engine.Testing;
using Lanternvale.Engine.UI;

namespace Lanternvale.Engine.Tests.UI;

/// <summary>The interface driven by the input system's devices, as the window drives it.</summary>
public class DeviceUiInputTests
{
    static (TestHost host, UiButton top, UiButton bottom, UiTextField field) Menu()
    {
        var host = new TestHost();
        host.Runtime.Display.SetSize(640, 360);
        UiButton? top = null, bottom = null;
        UiTextField? field = null;
        host.LoadScene("Menu", b =>
        {
            var canvas = b.Create("Canvas").AddComponent<Canvas>();
            canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
            // Places a 120 × 40 box y pixels below the top edge. The offset is negated because
            // anchored positions count upwards, so Top covers 50 to 90 down the window and Bottom
            // 150 to 190.
            SceneObject Element(string name, float y)
            {
                var o = b.Create(name, canvas.Transform);
                o.AddComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(100, -y), new Vector2(120, 40));
                o.AddComponent<UiImage>();
                return o;
            }
            top = Element("Top", 50).AddComponent<UiButton>();
            bottom = Element("Bottom", 150).AddComponent<UiButton>();
            field = Element("Name", 250).AddComponent<UiTextField>();
            field.CharacterLimit = 5;
        });
        host.Step();
        return (host, top!, bottom!, field!);
    }

    [Fact]
    public void Arrow_keys_move_the_selection_and_enter_clicks()
    {
        var (host, top, bottom, _) = Menu();
        // A deconstructed tuple cannot be declared with using, so a second variable takes over
        // disposal.
        using var _h = host;
        int clicks = 0;
        bottom.Clicked += () => clicks++;
        top.Select();

        host.Tap("<Keyboard>/downArrow");
        host.Step();
        Assert.Same(bottom, host.Runtime.UI.CurrentSelection);

        host.Tap("<Keyboard>/enter");
        host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Gamepad_dpad_navigates_and_south_button_submits()
    {
        var (host, top, bottom, _) = Menu();
        using var _h = host;
        int clicks = 0;
        top.Clicked += () => clicks++;
        bottom.Select();

        host.Tap("<Gamepad>/dpad/up");
        host.Step();
        Assert.Same(top, host.Runtime.UI.CurrentSelection);
        host.Tap("<Gamepad>/buttonSouth");
        host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Mouse_clicks_the_button_under_it()
    {
        var (host, top, _, _) = Menu();
        using var _h = host;
        int clicks = 0;
        top.Clicked += () => clicks++;
        // The middle of Top: 100 + 120 / 2 and 50 + 40 / 2. The move gets its own step before the
        // press.
        host.Devices.Set("<Mouse>/position", new Vector2(160, 70));
        host.Step();
        host.Tap("<Mouse>/leftButton");
        host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Typed_text_reaches_the_selected_field_with_backspace_and_its_limit()
    {
        var (host, _, _, field) = Menu();
        using var _h = host;
        field.Select();
        host.Step();
        host.Devices.Type("Arix");
        host.Step();
        // The backspace cuts Arix to Ari, k and a bring it to the limit of 5, and x, y and z are
        // refused.
        host.Devices.Type("\bkaxyz");
        host.Step();
        Assert.Equal("Arika", field.Text);
    }
}
