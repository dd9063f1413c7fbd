/*
 * Drives a button and a toggle with simulated pointer input and checks the events, looks and
 * geometry that come out. Several tests start from OneButton, which builds a screen with one
 * centred button and a list its three listeners append to, so the order of the strings is the
 * order of the events. Down, Move, Up and Tap on the fixture play the finger, while a Tick lets
 * directly changed components take effect. Positions are screen pixels with y pointing down, but
 * anchors count y upward.
 */
using System.Numerics;
using LittleFixes.Engine.UI;

namespace LittleFixes.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// The middle of the fixture's default 1080 by 1920 screen, where a box anchored at (0.5, 0.5)
    /// is centred.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    private static (UiFixture ui, Button button, List<string> events) OneButton()
    {
        var ui = new UiFixture();
        var button = ui.Button("Play", new Vector2(0.5f, 0.5f), new Vector2(400, 160));
        var events = new List<string>();
        button.onPointerDown.AddListener(() => events.Add("down"));
        button.onPointerUp.AddListener(() => events.Add("up"));
        button.onClick.AddListener(() => events.Add("click"));
        // The layout has to exist before a caller presses. At 400 by 160 around the centre the
        // button covers x 340 to 740 and y 880 to 1040.
        ui.Tick();
        return (ui, button, events);
    }

    [Fact]
    public void A_press_and_release_on_the_button_is_a_click()
    {
        var (ui, _, events) = OneButton();
        ui.Down(Centre);
        // (690, 1010) is still inside the button, so a finger that slides a little between press
        // and release keeps its click.
        ui.Move(Centre + new Vector2(150, 50));
        ui.Up(Centre + new Vector2(150, 50));
        Assert.Equal(new[] { "down", "up", "click" }, events);
    }

    [Fact]
    public void A_tap_within_one_frame_still_clicks()
    {
        var (ui, _, events) = OneButton();
        // Both changes are fed before the single tick. An input layer that looked only at the
        // pointer's state at the tick would see it up and lose the tap.
        ui.Input.FeedPointer(Centre, true);
        ui.Input.FeedPointer(Centre, false);
        ui.Tick();
        Assert.Equal(new[] { "down", "up", "click" }, events);
    }

    [Fact]
    public void Moving_off_before_the_release_is_no_click_and_drops_the_pressed_look()
    {
        var (ui, button, events) = OneButton();
        ui.Down(Centre);
        Assert.True(button.IsPressed);
        // y 1400 lies below the button's bottom edge at 1040.
        ui.Move(new Vector2(540, 1400));
        Assert.False(button.IsPressed);
        ui.Up(new Vector2(540, 1400));
        // The button that took the press still hears the release outside its bounds, so down and
        // up stay paired; only the click depends on where the pointer ends.
        Assert.Equal(new[] { "down", "up" }, events);
    }

    [Fact]
    public void A_press_that_starts_elsewhere_and_ends_on_the_button_is_no_click()
    {
        var (ui, _, events) = OneButton();
        ui.Down(new Vector2(100, 100));
        ui.Move(Centre);
        ui.Up(Centre);
        // The button gets no "up" either, because the release belongs to whatever was pressed at
        // (100, 100).
        Assert.Empty(events);
    }

    [Fact]
    public void A_button_that_is_not_interactable_is_greyed_and_never_clicks()
    {
        var (ui, button, events) = OneButton();
        var image = button.GetComponent<Image>()!;
        image.color = Color.FromHex("#4D9DE0");
        var blue = image.DisplayColor;
        button.interactable = false;
        ui.Tick();

        var grey = image.DisplayColor;
        // Grey means red and blue close together. #4D9DE0 has them 147 steps of 255 apart (77 and
        // 224), so the disabled colour may keep less than a quarter of that, about 37 steps.
        Assert.True(MathF.Abs(grey.R - grey.B) < 0.25f * MathF.Abs(blue.R - blue.B), "the disabled look is grey");
        Assert.True(grey.A < 1f);
        ui.Tap(Centre);
        Assert.Empty(events);

        // Made interactable while held: the press began on a dead button, so still no click.
        ui.Down(Centre);
        button.interactable = true;
        ui.Up(Centre);
        Assert.Empty(events);
    }

    [Fact]
    public void Pressing_sinks_the_face_into_the_darker_bottom_edge()
    {
        var (ui, button, _) = OneButton();
        var image = button.GetComponent<Image>()!;
        image.edge = 6;
        image.cornerRadius = -1;
        var label = ui.Runtime.CreateObject("Caption", button.Transform).AddComponent<Label>();
        ui.Tick();
        // The edge takes 6 of the 160 pixels, which leaves a face 154 high. The caption has no
        // layout of its own, so it fills the face and not the whole image.
        var face = image.FaceRect;
        Assert.Equal(160 - 6, face.Height, 3);
        Assert.Equal(face, label.ScreenRect);

        ui.Down(Centre);
        // The face moves down 4 pixels while held, less than the 6 of the edge, and the caption
        // has to move with it.
        Assert.Equal(image.ScreenRect.Y + 4, image.FaceRect.Y, 3);
        Assert.Equal(image.FaceRect, label.ScreenRect);
        ui.Up(Centre);
        Assert.Equal(face, image.FaceRect);
    }

    [Fact]
    public void The_topmost_of_two_overlapping_buttons_takes_the_press()
    {
        var ui = new UiFixture();
        var below = ui.Button("Below", new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        // Created later under the same parent, so it lies on top. It spans x 440 to 640, inside
        // the lower button's 340 to 740.
        var above = ui.Button("Above", new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        int belowClicks = 0, aboveClicks = 0;
        below.Clicked += () => belowClicks++;
        above.Clicked += () => aboveClicks++;
        ui.Tick();

        ui.Tap(Centre);
        // x 690 is past the upper button's right edge but still on the lower one, so one tap lands
        // on each.
        ui.Tap(Centre + new Vector2(150, 0));
        Assert.Equal(1, aboveClicks);
        Assert.Equal(1, belowClicks);
    }

    [Fact]
    public void A_press_on_a_child_icon_goes_to_the_button_above_it()
    {
        var (ui, button, events) = OneButton();
        // The icon's image covers the centre and is what the pointer hits, but it has no Button,
        // so the press has to climb to the parent.
        ui.Box("Icon", new Vector2(0.5f, 0.5f), new Vector2(60, 60), default, button.GameObject).GameObject.AddComponent<Image>();
        ui.Tick();
        ui.Tap(Centre);
        Assert.Contains("click", events);
    }

    [Fact]
    public void Operations_bound_by_name_in_a_scene_file_run_on_click()
    {
        var dir = Directory.CreateTempSubdirectory("lf-ui-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Ui"));
            File.WriteAllText(Path.Combine(dir.FullName, "Ui", "home.json"), """
            {
              "name": "Home",
              "components": [ { "type": "ClickCounter" } ],
              "children": [
                { "name": "BtnPlay",
                  "components": [
                    { "type": "RectLayout", "sizeDelta": [400, 160] },
                    { "type": "Image", "color": "#FF9F43", "edge": 6 },
                    { "type": "Button", "onClick": ["ClickCounter.Hit", { "call": "ClickCounter.Add", "arg": 10 }] }
                  ] }
              ]
            }
            """);
            var ui = new UiFixture(assetDir: dir.FullName);
            // The template is addressed relative to the asset directory and without its .json
            // ending.
            var template = ui.Runtime.Assets.LoadTemplate("Ui/home");
            Assert.NotNull(template);
            var home = ui.Runtime.Instantiate(template!, ui.CanvasObject.Transform);
            ui.Tick();

            ui.Tap(Centre);
            // Both entries run on the one tap: Hit adds 1 and Add passes its "arg" of 10. The
            // counter sits on the root, so the names are resolved from the button's child object
            // up to its parent.
            Assert.Equal(11, home.GetComponent<ClickCounter>()!.hits);
            Assert.DoesNotContain(ui.Log.Errors, e => !e.Contains("font"));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_checkmark()
    {
        var ui = new UiFixture();
        var box = ui.Box("Sound", new Vector2(0.5f, 0.5f), new Vector2(200, 100));
        box.GameObject.AddComponent<Image>();
        var toggle = box.GameObject.AddComponent<Toggle>();
        var check = ui.Runtime.CreateObject("On", box.Transform);
        toggle.checkmark = check;
        var heard = new List<bool>();
        toggle.ValueChanged += heard.Add;
        ui.Tick();
        // A toggle starts off, and the tick has hidden the checkmark object that was created
        // active.
        Assert.False(check.ActiveSelf);

        ui.Tap(Centre);
        Assert.True(toggle.isOn);
        Assert.True(check.ActiveSelf);
        ui.Tap(Centre);
        // Just the two taps are reported; the initial off state raises no event.
        Assert.Equal(new[] { true, false }, heard);
    }
}
