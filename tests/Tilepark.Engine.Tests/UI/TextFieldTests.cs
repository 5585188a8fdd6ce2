/*
 * Tests a text field through the world's input: when it holds the keyboard, what it accepts and
 * what it reports. Each test makes a Scene, whose constructor puts one field on a canvas, wires
 * its callbacks to a list and a counter, and runs a frame. Type and Key run frames themselves, so
 * the input has been handled when they return.
 */
using System.Numerics;

namespace Tilepark.Engine.Tests;

public class TextFieldTests
{
    private sealed class Scene
    {
        public readonly World world = TestWorld.Create();
        public readonly TextField field;
        public readonly List<string> submitted = new();
        public int cancels;

        public Scene()
        {
            GameObject canvas = world.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            field = world.CreateObject("Field", canvas.transform).AddComponent<TextField>();
            field.sizeDelta = new Vector2(400, 60);
            field.maxLength = 6;
            field.onSubmit = submitted.Add;
            field.onCancel = () => cancels++;
            world.Frames(1);
        }

        public void Type(string text)
        {
            world.input.TypeText(text);
            world.Frames(1);
        }

        public void Key(KeyCode key)
        {
            // The key goes down for one frame and up for the next, so calling this twice with the
            // same key makes two separate presses.
            world.input.PressKey(key);
            world.Frames(1);
            world.input.ReleaseKey(key);
            world.Frames(1);
        }
    }

    [Fact]
    public void Typing_goes_in_only_once_the_field_has_been_clicked()
    {
        var s = new Scene();
        s.Type("ab");
        Assert.Equal("", s.field.text);
        s.world.Click(new Vector2(640, 360));
        Assert.True(s.field.focused);
        Assert.Same(s.field, s.world.input.textFocus);
        s.Type("Ab");
        // The tab is dropped, while the letter typed with it goes in.
        s.Type("c\t");
        Assert.Equal("Abc", s.field.text);
    }

    [Fact]
    public void Backspace_enter_escape_and_the_length_limit()
    {
        var s = new Scene();
        s.field.Focus();
        // The limit of 6 counts UTF-16 units: the two Chinese characters take one each, the emoji
        // two, x and y the last two, and z is dropped.
        s.Type("乐园😀xyz");
        Assert.Equal("乐园😀xy", s.field.text);
        s.Key(KeyCode.Backspace);
        s.Key(KeyCode.Backspace);
        Assert.Equal("乐园😀", s.field.text);
        // One backspace removes both halves of the emoji's surrogate pair; removing a single unit
        // would leave a broken string.
        s.Key(KeyCode.Backspace);
        Assert.Equal("乐园", s.field.text);
        s.Key(KeyCode.Return);
        Assert.Equal(new[] { "乐园" }, s.submitted);
        s.Key(KeyCode.Escape);
        Assert.Equal(1, s.cancels);
    }

    [Fact]
    public void A_hidden_field_gives_the_keyboard_back()
    {
        var s = new Scene();
        s.field.Focus();
        s.field.gameObject.SetActive(false);
        Assert.Null(s.world.input.textFocus);
        // No field has the focus now, so the letter ends up neither in the text nor in typedText.
        s.Type("a");
        Assert.Equal("", s.field.text);
        Assert.Equal("", s.world.input.typedText);
    }
}
