/*
 * Checks when a text field takes typed text, what it keeps and when it lets go of the focus. Field
 * builds one centred field, and the tests feed text and keys to the fixture's input, with a Tick
 * after each so that it is handled.
 */
using System.Numerics;
using LittleFixes.Engine.UI;

namespace LittleFixes.Engine.Tests.UI;

public class InputFieldTests
{
    private static (UiFixture ui, InputField field) Field(InputContentType type = InputContentType.Standard)
    {
        var ui = new UiFixture();
        var field = ui.Box("Level", new Vector2(0.5f, 0.5f), new Vector2(400, 100)).GameObject.AddComponent<InputField>();
        field.contentType = type;
        field.placeholder = "level";
        ui.Tick();
        return (ui, field);
    }

    [Fact]
    public void A_click_focuses_the_field_and_typed_text_goes_into_it()
    {
        var (ui, field) = Field();
        // Typed before the field has focus, this text is dropped and not saved up, otherwise the
        // later result would begin with it.
        ui.Input.FeedText("cat");
        ui.Tick();
        Assert.Equal("", field.text);

        ui.Tap(new Vector2(540, 960));
        Assert.True(field.IsFocused);
        ui.Input.FeedText("cat");
        ui.Tick();
        ui.Input.FeedKey(Key.Backspace);
        ui.Tick();
        ui.Input.FeedText("r");
        ui.Tick();
        Assert.Equal("car", field.text);
    }

    [Fact]
    public void Enter_ends_the_edit_and_a_whole_number_field_takes_only_digits()
    {
        var (ui, field) = Field(InputContentType.IntegerNumber);
        var ended = new List<string>();
        field.EditEnded += ended.Add;
        ui.Tap(new Vector2(540, 960));
        ui.Input.FeedText("1a2 3");
        ui.Tick();
        ui.Input.FeedKey(Key.Enter);
        ui.Tick();

        // The letter and the space are filtered out one by one; the rest of the text is kept.
        Assert.Equal("123", field.text);
        Assert.Equal(123, field.IntValue);
        Assert.False(field.IsFocused);
        // Ending the edit reports the filtered text, once.
        Assert.Equal(new[] { "123" }, ended);
        ui.Input.FeedText("9");
        ui.Tick();
        Assert.Equal("123", field.text);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit()
    {
        var (ui, field) = Field();
        ui.Tap(new Vector2(540, 960));
        Assert.True(field.IsFocused);
        // Nothing lies at (100, 100), so a press on empty screen is enough to take the focus away.
        ui.Tap(new Vector2(100, 100));
        Assert.False(field.IsFocused);
    }
}
