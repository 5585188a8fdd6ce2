/*
 * Tests the immediate-mode GUI, where a client asks for its boxes and buttons again in each
 * frame's pass and learns of a click from the return value of the call. Scene() builds a world,
 * registers a Client and runs one frame, so the item list is filled before a test sends its first
 * press. The tests then drive the pointer and compare the client's counter with what the gesture
 * log heard. GuiSkinTextTests checks the text size alone, without a world.
 */
using System.Numerics;

namespace Tilepark.Engine.Tests;

public class ImmediateGuiTests
{
    /// <summary>
    /// Covers x 20..220 and y 20..60, inside the panel's 10..230 by 10..110. OnButton lies in both
    /// and OffButton in neither.
    /// </summary>
    private static readonly Rect ButtonRect = new(20, 20, 200, 40);
    private static readonly Vector2 OnButton = new(100, 40);
    private static readonly Vector2 OffButton = new(600, 400);

    /// <summary>A client with one button under a panel, counting clicks; it can stop drawing the button.</summary>
    private sealed class Client : IGuiClient
    {
        public int clicks;
        public bool drawButton = true;

        public void OnGUI(ImmediateGui gui)
        {
            // The box is asked for first, so the button is items[1] whenever it is drawn; the
            // tests index by that order.
            gui.Box(new Rect(10, 10, 220, 100), "Panel");
            if (drawButton && gui.Button(ButtonRect, "按钮 A*"))
            {
                clicks++;
            }
        }
    }

    private static (World world, Client client, GestureLog gestures) Scene()
    {
        var world = new World();
        var client = new Client();
        world.ui.gui.Add(client);
        var gestures = new GestureLog(world.gestures);
        world.Frames(1);
        return (world, client, gestures);
    }

    [Fact]
    public void The_pass_lists_what_each_client_asked_for_every_frame()
    {
        (World world, Client client, _) = Scene();
        Assert.Equal(new[] { GuiItemKind.Box, GuiItemKind.Button }, world.ui.gui.items.Select(i => i.kind));
        Assert.Equal("按钮 A*", world.ui.gui.items[1].text);
        // Adding a client that is already registered must not run it twice, or the next pass would
        // list four items.
        world.ui.gui.Add(client);
        world.Frames(1);
        Assert.Equal(2, world.ui.gui.items.Count);
        world.ui.gui.Remove(client);
        world.Frames(1);
        Assert.Empty(world.ui.gui.items);
        Assert.Throws<InvalidOperationException>(() => world.ui.gui.Button(ButtonRect, "outside a pass"));
    }

    [Theory]
    // press at, release at, clicks
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)] // dragged off before letting go
    [InlineData(false, true, 0)] // pressed elsewhere, released on it
    public void A_button_clicks_when_a_press_that_went_down_on_it_comes_up_on_it(bool downOn, bool upOn, int clicks)
    {
        (World world, Client client, _) = Scene();
        world.Down(downOn ? OnButton : OffButton);
        Assert.Equal(downOn, world.ui.gui.items[1].pressed);
        // Five pixels to the right is still within x 20..220, so a small slip between press and
        // release keeps the click.
        world.Move(upOn ? OnButton + new Vector2(5, 0) : OffButton);
        world.Up(upOn ? OnButton + new Vector2(5, 0) : OffButton);
        world.Frames(2);
        Assert.Equal(clicks, client.clicks);
    }

    [Fact]
    public void A_click_within_one_frame_counts_once_and_the_gestures_never_hear_of_presses_on_the_gui()
    {
        (World world, Client client, GestureLog gestures) = Scene();
        // Both events are queued before a frame runs, so the pass has to notice a press that is
        // already over; the extra frames would show up a second click.
        world.input.PointerDown(0, OnButton);
        world.input.PointerUp(0, OnButton);
        world.Frames(3);
        Assert.Equal(1, client.clicks);
        Assert.Empty(gestures.events);

        // The panel behind the button keeps presses too; outside the GUI they are taps again.
        world.Click(new Vector2(15, 100));
        Assert.Empty(gestures.events);
        world.Click(OffButton);
        world.Frames(1);
        Assert.Equal("Tap", gestures.names);
    }

    [Fact]
    public void A_button_that_goes_away_while_pressed_never_clicks_later()
    {
        (World world, Client client, _) = Scene();
        world.Down(OnButton);
        // One frame without the button drops the press for good, so the release over the redrawn
        // button counts nothing. The full click at the end shows that the button still works.
        client.drawButton = false;
        world.Frames(1);
        client.drawButton = true;
        world.Up(OnButton);
        world.Frames(1);
        Assert.Equal(0, client.clicks);
        world.Click(OnButton);
        Assert.Equal(1, client.clicks);
    }

    [Fact]
    public void The_gui_lies_over_the_widgets()
    {
        (World world, Client client, _) = Scene();
        GameObject canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        GameObject obj = world.CreateObject("Button", canvas.transform);
        var widget = obj.AddComponent<Button>();
        // Large enough to fill the window, so the widget lies under both click points and only the
        // GUI can keep a press from it.
        widget.sizeDelta = new Vector2(4000, 4000);
        int widgetClicks = 0;
        widget.onClick += () => widgetClicks++;
        world.Frames(1);
        world.Click(OnButton);
        Assert.Equal((1, 0), (client.clicks, widgetClicks));
        world.Click(OffButton);
        Assert.Equal((1, 1), (client.clicks, widgetClicks));
    }
}

public class GuiSkinTextTests
{
    [Theory]
    [InlineData(1080f, 17f)]
    [InlineData(600f, 17f)]
    [InlineData(480f, 15f)]
    [InlineData(360f, 13f)]
    [InlineData(200f, 13f)] // never below the small size
    public void The_text_shrinks_from_the_full_size_to_the_small_one_between_600_and_360_pixels(float height, float size)
    {
        // At 480, halfway from 360 to 600, the size is halfway too: 13 + (17 - 13) / 2 = 15.
        Assert.Equal(size, new GuiSkin().TextSizeFor(height));
    }
}
