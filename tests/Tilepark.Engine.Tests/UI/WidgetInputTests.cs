/*
 * Tests how the widget layer shares the pointer with the scene's gestures, and how buttons,
 * toggles, sliders, hover and the draw list behave on top of that. Most tests build a Scene, which
 * holds a world, a canvas, one centred button with a click counter and a log of gestures. They
 * then send presses and check both sides: what the widget counted and what the log heard, since a
 * press taken by the UI must not turn up as a tap or drag. UiCoverTests asks the same layer
 * whether a rectangle meets a visible target.
 */
using System.Numerics;

namespace Tilepark.Engine.Tests;

public class WidgetInputTests
{
    // At the default 1280x720 window a reference pixel is a screen pixel.
    private static readonly Vector2 OnButton = new(640, 360);
    /// <summary>
    /// Outside the button, which spans x 540..740 and y 310..410 at that window size.
    /// </summary>
    private static readonly Vector2 OffButton = new(100, 100);

    private sealed class Scene
    {
        public Scene()
        {
            world = new World();
            canvasObject = world.CreateObject("Canvas");
            canvas = canvasObject.AddComponent<Canvas>();
            gestures = new GestureLog(world.gestures);
            button = AddWidget<Button>(canvasObject, new Vector2(200, 100));
            button.onClick += () => clicks++;
        }

        public World world { get; }
        public GameObject canvasObject { get; }
        public Canvas canvas { get; }
        public GestureLog gestures { get; }
        public Button button { get; }
        public int clicks { get; set; }

        /// <summary>A centred widget of the size on a new object under the parent.</summary>
        public T AddWidget<T>(GameObject parent, Vector2 size) where T : Widget, new()
        {
            // Objects created later under the same parent lie on top of earlier ones, so the order
            // of AddWidget calls decides which widget gets a press at the shared centre.
            GameObject obj = world.CreateObject(typeof(T).Name, parent.transform);
            T w = obj.AddComponent<T>();
            w.sizeDelta = size;
            return w;
        }
    }

    [Theory]
    [InlineData(0.2f, 0f, "")]      // the second half of a double click stays with the UI
    [InlineData(0.2f, 40f, "Tap")]  // somewhere else: a tap of its own
    [InlineData(0.6f, 0f, "Tap")]   // later: a tap of its own
    public void A_button_that_hides_itself_keeps_the_second_press_of_a_double_click(float after, float offset, string heard)
    {
        var s = new Scene();
        // After the first click no widget is left under the pointer, so the UI has to remember
        // that click to keep the second press from the gestures.
        s.button.onClick += () => s.button.gameObject.SetActive(false);
        s.world.Click(OnButton);
        Assert.Equal(1, s.clicks);
        s.world.Step(after);
        // An offset of 40 gives x 680, still within the hidden button's rectangle, so what counts
        // is the distance between the two presses and not the old rectangle.
        s.world.Click(OnButton + new Vector2(offset, 0f));
        s.world.Frames(1);
        Assert.Equal(heard, s.gestures.names);
    }

    [Fact]
    public void A_press_and_release_on_a_button_clicks_once_and_the_gestures_never_hear_of_it()
    {
        var s = new Scene();

        s.world.Down(OnButton);
        Assert.True(s.button.isPressed);
        Assert.True(s.world.ui.OwnsPointer(0));
        // x 670 is still inside 540..740, so the release counts as being on the button.
        s.world.Move(OnButton + new Vector2(30, 0));
        s.world.Up(OnButton + new Vector2(30, 0));

        Assert.Equal(1, s.clicks);
        Assert.False(s.button.isPressed);
        Assert.Empty(s.gestures.events);

        // Once released the pointer is free again for the next press.
        s.world.Frames(1);
        Assert.False(s.world.ui.OwnsPointer(0));
    }

    [Fact]
    public void A_click_needs_both_the_press_and_the_release_on_the_button()
    {
        var s = new Scene();

        // Pressed on the button, released elsewhere: no click, and the drag still belongs to the UI.
        s.world.Down(OnButton);
        s.world.Move(OffButton);
        // isPressed drops as soon as the pointer leaves the button, before the release.
        Assert.False(s.button.isPressed);
        s.world.Up(OffButton);
        Assert.Equal(0, s.clicks);
        Assert.Empty(s.gestures.events);

        // Pressed elsewhere, released on the button: no click; the gestures see a drag.
        s.world.Down(OffButton);
        s.world.Move(OnButton);
        s.world.Up(OnButton);
        Assert.Equal(0, s.clicks);
        Assert.Equal("DragStart Drag DragEnd", s.gestures.names);

        // A press and release within one frame is still a click.
        s.world.input.PointerDown(0, OnButton);
        s.world.input.PointerUp(0, OnButton);
        // Both events wait for this one step, so the button has to take its press and its release
        // in the same update.
        s.world.Step(InputSteps.Dt);
        Assert.Equal(1, s.clicks);
    }

    [Theory]
    [InlineData("object inactive")]
    [InlineData("component disabled")]
    [InlineData("canvas disabled")]
    [InlineData("canvas object inactive")]
    public void A_hidden_button_takes_no_input_and_the_press_goes_to_the_gestures(string how)
    {
        var s = new Scene();
        // Two cases switch off the button itself and two its canvas, so isVisible has to take in
        // the state of what lies over the widget in the hierarchy as well as its own.
        switch (how)
        {
            case "object inactive": s.button.gameObject.SetActive(false); break;
            case "component disabled": s.button.enabled = false; break;
            case "canvas disabled": s.canvas.enabled = false; break;
            case "canvas object inactive": s.canvasObject.SetActive(false); break;
        }

        s.world.Click(OnButton);

        Assert.False(s.button.isVisible);
        Assert.Equal(0, s.clicks);
        Assert.Equal("Tap", s.gestures.names);
        // Drawing and input have to agree: a widget that takes no presses because it is hidden
        // must not be in the draw list either.
        var drawn = new List<Widget>();
        s.world.ui.GetDrawList(drawn);
        Assert.DoesNotContain(s.button, drawn);
    }

    [Fact]
    public void A_button_hidden_while_held_does_not_click_on_release()
    {
        var s = new Scene();
        s.world.Down(OnButton);
        // Hiding the button loses the click, but the press was already the UI's, so the release
        // must not reach the gestures as a tap.
        s.button.gameObject.SetActive(false);
        s.world.Up(OnButton);
        Assert.Equal(0, s.clicks);
        Assert.Empty(s.gestures.events);
    }

    [Fact]
    public void The_topmost_widget_takes_the_press()
    {
        var s = new Scene();

        // Later in the hierarchy draws on top.
        Button later = s.AddWidget<Button>(s.canvasObject, new Vector2(50, 50));
        int laterClicks = 0;
        later.onClick += () => laterClicks++;
        s.world.Click(OnButton);
        Assert.Equal((0, 1), (s.clicks, laterClicks));

        // A higher sort order wins over hierarchy and creation order.
        GameObject front = s.world.CreateObject("Front");
        front.AddComponent<Canvas>().sortOrder = 5;
        Button frontButton = s.AddWidget<Button>(front, new Vector2(20, 20));
        int frontClicks = 0;
        frontButton.onClick += () => frontClicks++;
        // The first canvas now has 10 against 5, so its button wins although the front canvas was
        // created later. Back at 0 it loses to the front one.
        s.canvas.sortOrder = 10;
        s.world.Click(OnButton);
        Assert.Equal((0, 2, 0), (s.clicks, laterClicks, frontClicks));
        s.canvas.sortOrder = 0;
        s.world.Click(OnButton);
        Assert.Equal((0, 2, 1), (s.clicks, laterClicks, frontClicks));

        // A label lets presses through; a plain panel blocks them from everything below.
        frontButton.gameObject.SetActive(false);
        later.gameObject.SetActive(false);
        // With both upper buttons gone, the label is all that lies over the first button. It is no
        // raycast target, so the press falls through and the count goes from 0 to 1.
        Label label = s.AddWidget<Label>(front, new Vector2(300, 300));
        s.world.Click(OnButton);
        Assert.Equal(1, s.clicks);
        // As large as the label, but a sprite is a raycast target unless told otherwise, so the
        // count stays at 1 although the sprite does nothing with the press.
        Sprite panel = s.AddWidget<Sprite>(front, new Vector2(300, 300));
        s.world.Click(OnButton);
        Assert.Equal(1, s.clicks);
        Assert.Empty(s.gestures.events);
        Assert.False(label.raycastTarget);
        Assert.True(s.world.ui.IsOverUI(OnButton));
        // The panel spans x 490..790 and y 210..510, which leaves (100, 100) clear.
        Assert.False(s.world.ui.IsOverUI(new Vector2(100, 100)));
        _ = panel;
    }

    [Fact]
    public void A_button_that_is_not_interactable_blocks_the_press_without_clicking()
    {
        var s = new Scene();
        // This differs from hiding: the button still takes the press, so the gestures hear no tap.
        s.button.interactable = false;
        s.world.Click(OnButton);
        Assert.Equal(0, s.clicks);
        Assert.Empty(s.gestures.events);
    }

    [Fact]
    public void Hover_follows_the_mouse_to_the_topmost_target()
    {
        var s = new Scene();
        // Moves the mouse without a press; the hovered widget is read after a frame has run.
        s.world.input.mousePosition = OnButton;
        s.world.Frames(1);
        Assert.True(s.button.isHovered);
        Assert.Same(s.button, s.world.ui.hoveredWidget);

        s.world.input.mousePosition = OffButton;
        s.world.Frames(1);
        Assert.False(s.button.isHovered);
        Assert.Null(s.world.ui.hoveredWidget);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_reports_only_real_changes()
    {
        var s = new Scene();
        // Takes out the button at the same centre, so that the toggle is the only widget under the
        // pointer.
        s.button.gameObject.SetActive(false);
        Toggle toggle = s.AddWidget<Toggle>(s.canvasObject, new Vector2(60, 30));
        var heard = new List<bool>();
        toggle.onValueChanged += heard.Add;

        s.world.Click(OnButton);
        Assert.True(toggle.isOn);
        s.world.Click(OnButton);
        Assert.False(toggle.isOn);

        // The toggle is off here, so setting false is silent and setting true is reported. Setting
        // true again is silent, and SetIsOnWithoutNotify changes the value without a report. With
        // the two clicks before, that makes true, false, true.
        toggle.SetIsOn(false);
        toggle.SetIsOn(true);
        toggle.isOn = true;
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(toggle.isOn);

        // Released off the toggle: no change.
        s.world.Down(OnButton);
        s.world.Move(OffButton);
        s.world.Up(OffButton);
        Assert.False(toggle.isOn);

        Assert.Equal(new[] { true, false, true }, heard);
        Assert.Empty(s.gestures.events);
    }

    [Fact]
    public void A_slider_follows_the_pointer_along_its_width_within_its_bounds()
    {
        var s = new Scene();
        s.button.gameObject.SetActive(false);
        Slider slider = s.AddWidget<Slider>(s.canvasObject, new Vector2(400, 40));
        slider.minValue = 10f;
        slider.maxValue = 20f;
        slider.SetValueWithoutNotify(10f);
        var heard = new List<float>();
        slider.onValueChanged += heard.Add;
        Rect r = slider.screenRect;
        float y = r.center.Y;

        // The slider spans x 440..840, so a quarter of the way is x 540 and gives 10 + 0.25 * (20
        // - 10) = 12.5.
        s.world.Down(new Vector2(r.x + r.width * 0.25f, y));
        Assert.Equal(12.5f, slider.value, 4);
        s.world.Frames(1); // held still: nothing new
        s.world.Move(new Vector2(r.x + r.width * 0.75f, y + 200f)); // dragging may leave the widget
        Assert.Equal(17.5f, slider.value, 4);
        s.world.Move(new Vector2(r.xMax + 500f, y));
        Assert.Equal(20f, slider.value);
        // Releasing where the pointer already was changes nothing, so only the three moves of the
        // value are heard.
        s.world.Up(new Vector2(r.xMax + 500f, y));

        Assert.Equal(new[] { 12.5f, 17.5f, 20f }, heard, new ToleranceComparer(1e-4f));
        Assert.Equal(1f, slider.normalizedValue);
        Assert.Empty(s.gestures.events);

        heard.Clear();
        // -3 is clamped to 10 and reported, because the value was 20. Setting 10 again is silent,
        // a maximum of 15 leaves 10 in range, and 99 is clamped to 15 and reported.
        slider.value = -3f;
        Assert.Equal(10f, slider.value);
        slider.value = 10f;
        slider.maxValue = 15f;
        slider.value = 99f;
        Assert.Equal(new[] { 10f, 15f }, heard);
    }

    [Fact]
    public void The_draw_list_runs_by_sort_order_then_depth_first_and_skips_hidden_widgets()
    {
        var s = new Scene();
        Sprite panel = s.AddWidget<Sprite>(s.canvasObject, new Vector2(300, 300));
        Label title = s.AddWidget<Label>(panel.gameObject, new Vector2(100, 20));
        Sprite hidden = s.AddWidget<Sprite>(panel.gameObject, new Vector2(10, 10));
        hidden.enabled = false;
        Label after = s.AddWidget<Label>(s.canvasObject, new Vector2(10, 10));

        // A canvas nested below another draws with its own order.
        GameObject popupObj = s.world.CreateObject("Popup", panel.transform);
        Canvas popup = popupObj.AddComponent<Canvas>();
        // The popup sits inside the panel in the hierarchy, but its order of 3 puts its widgets
        // after everything on the first canvas, even the label that follows the panel.
        popup.sortOrder = 3;
        Sprite popupPanel = s.AddWidget<Sprite>(popupObj, new Vector2(10, 10));

        GameObject backObj = s.world.CreateObject("Back");
        backObj.AddComponent<Canvas>().sortOrder = -1;
        Sprite back = s.AddWidget<Sprite>(backObj, new Vector2(10, 10));

        var drawn = new List<Widget>();
        s.world.ui.GetDrawList(drawn);

        // Order -1 comes first, then the canvas at 0 with the panel's child straight after the
        // panel, then 3. The disabled sprite is left out.
        Assert.Equal(new Widget[] { back, s.button, panel, title, after, popupPanel }, drawn);
        Assert.True(popupPanel.isVisible);
        Assert.Same(popup, popupPanel.canvas);
    }

    /// <summary>
    /// Lets a list comparison accept the rounding in the slider's arithmetic.
    /// </summary>
    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values that compare equal need equal hash codes, and two floats within the tolerance can
        /// differ in their bits, so one constant keeps that rule.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}

/// <summary>What a text anchored in the scene would be drawn under.</summary>
public class UiCoverTests
{
    /// <summary>
    /// The third rectangle ends at exactly x 540 and shares only an edge with the button. The
    /// fourth spans x 530..550 and y 395..415, so it overlaps the button by 10 by 15.
    /// </summary>
    [Theory]
    [InlineData(600f, 340f, 40f, 20f, true)]   // inside the button
    [InlineData(500f, 300f, 20f, 20f, false)]  // beside it, edges not touching
    [InlineData(520f, 300f, 20f, 20f, false)]  // its left edge on the button's: touching is clear
    [InlineData(530f, 395f, 20f, 20f, true)]   // a corner over the button's
    public void A_rectangle_is_covered_where_it_meets_a_visible_target(float x, float y, float w, float h, bool covered)
    {
        var world = new World();
        GameObject canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        GameObject b = world.CreateObject("Button", canvas.transform);
        b.AddComponent<Button>().sizeDelta = new Vector2(200f, 100f); // 540..740 x 310..410
        GameObject text = world.CreateObject("Text", canvas.transform);
        Label label = text.AddComponent<Label>();
        label.text = "over all";
        // Fills the window without being a raycast target; if labels counted, every case would be
        // covered, even after the button is gone.
        label.sizeDelta = new Vector2(1280f, 720f);
        world.Frames(1);

        Assert.Equal(covered, world.ui.Covers(new Rect(x, y, w, h)));
        b.SetActive(false);
        // No frame runs after the button is hidden, so Covers has to see the change at once.
        Assert.False(world.ui.Covers(new Rect(x, y, w, h)));
    }
}
