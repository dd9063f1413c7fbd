/*
 * Checks the lookup that turns a button's name or bound operation into a place on screen where it
 * can really be pressed. Home builds a button bound to a counter, and the tests then disable,
 * cover or hide the button and ask FindShown again. On success it gives the button's rectangle,
 * otherwise a message that says why not.
 */
using System.Numerics;
using LittleFixes.Engine.UI;

namespace LittleFixes.Engine.Tests.UI;

public class FindShownTests
{
    private static (UiFixture ui, Button play, ClickCounter game) Home()
    {
        var ui = new UiFixture();
        // The counter lives outside the canvas, so the binding is given its target object
        // directly.
        var game = ui.Runtime.CreateObject("GameController").AddComponent<ClickCounter>();
        var play = ui.Button("BtnPlay", new Vector2(0.5f, 0.5f), new Vector2(400, 160));
        play.onClick.Bindings.Add(new ActionBinding(typeof(ClickCounter), typeof(ClickCounter).GetMethod("Hit")!, game, null));
        ui.Tick();
        return (ui, play, game);
    }

    [Theory]
    [InlineData("BtnPlay")]
    [InlineData("ClickCounter.Hit")]
    [InlineData("Hit")]
    public void A_shown_button_is_found_by_its_name_or_its_bound_operation(string what)
    {
        var (ui, play, game) = Home();
        Assert.True(UiQueries.FindShown(ui.Runtime, what, out var rect, out var error), error);
        Assert.Equal(play.GetComponent<RectLayout>()!.ScreenRect, rect);

        // Tapping the returned rectangle proves that it is in the same screen pixels as pointer
        // input.
        ui.Tap(rect.Center);
        Assert.Equal(1, game.hits);
    }

    [Fact]
    public void A_button_that_is_hidden_covered_or_not_interactable_is_not_clickable()
    {
        var (ui, play, _) = Home();
        Assert.False(UiQueries.FindShown(ui.Runtime, "BtnNothing", out _, out var error));
        Assert.Contains("BtnNothing", error);

        // No tick follows the change, so the lookup has to read the button's present state and not
        // that of the last frame.
        play.interactable = false;
        Assert.False(UiQueries.FindShown(ui.Runtime, "Hit", out _, out error));
        Assert.Contains("not interactable", error);
        play.interactable = true;

        // Added after the button, so it lies on top, and stretched over the whole screen.
        var cover = ui.Box("Popup", Vector2.Zero, Vector2.Zero);
        cover.Stretch();
        cover.GameObject.AddComponent<Panel>();
        Assert.False(UiQueries.FindShown(ui.Runtime, "BtnPlay", out _, out error));
        Assert.Contains("not shown", error);

        // The cover goes as well, so the hidden button itself is the only reason left for the
        // failure.
        cover.GameObject.SetActive(false);
        play.GameObject.SetActive(false);
        Assert.False(UiQueries.FindShown(ui.Runtime, "ClickCounter.Hit", out _, out _));
    }

    [Fact]
    public void A_button_in_the_hole_of_a_cover_is_still_shown()
    {
        var (ui, play, _) = Home();
        var coverBox = ui.Box("MaskHint", Vector2.Zero, Vector2.Zero);
        coverBox.Stretch();
        coverBox.GameObject.AddComponent<CutoutCover>().target = play.GameObject;
        var other = ui.Button("BtnSkip", new Vector2(0.5f, 0.2f), new Vector2(200, 100), default, ui.CanvasObject);
        // Created last, the button would lie above the cover. Index 1 puts it between the play
        // button and the cover, so it is covered and outside the hole.
        other.Transform.SiblingIndex = 1;

        Assert.True(UiQueries.FindShown(ui.Runtime, "BtnPlay", out _, out var error), error);
        Assert.False(UiQueries.FindShown(ui.Runtime, "BtnSkip", out _, out _));
    }
}
