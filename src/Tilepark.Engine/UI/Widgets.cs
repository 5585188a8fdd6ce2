using System.Numerics;

namespace Tilepark.Engine;

/// <summary>Text in a rectangle. Labels let presses through to whatever lies below them.</summary>
public sealed class Label : Widget
{
    public string text = "";

    /// <summary>Line height in reference pixels.</summary>
    public float fontSize = 24f;

    public Color color = new(0.12f, 0.12f, 0.12f);
    public TextAlign alignment = TextAlign.Center;
    public bool bold;

    /// <summary>A rounded plate drawn behind the text while there is text; clear for none.</summary>
    public Color backgroundColor = Color.clear;

    /// <summary>
    /// What the screen shows for the text, when it differs from the text kept (a unit added to a
    /// number): the text itself stays what the game reads. Null draws the text as it is.
    /// </summary>
    public Func<string, string>? shownAs;

    /// <summary>The text as drawn.</summary>
    public string shownText => shownAs?.Invoke(text) ?? text;

    /// <summary>
    /// The text is the player's own (a park's name): it is drawn as it is, never looked up in a
    /// language table, so a park called "Play" keeps its name in every language.
    /// </summary>
    public bool asTyped;

    public Label() => raycastTarget = false;
}

/// <summary>A rounded panel in a colour, showing the named picture where the desktop has one.</summary>
public sealed class Sprite : Widget
{
    public string spriteName = "";
    public Color color = Color.white;

    /// <summary>
    /// A template (an object tree outside the world) to show instead of the named picture: where
    /// the renderer can draw one, the sprite shows the template's picture over its panel; elsewhere
    /// (no window, no picture yet) the named picture stands in. The renderer makes each template's
    /// picture once and keeps it for the run.
    /// </summary>
    public GameObject? template;

    /// <summary>Corner radius in reference pixels.</summary>
    public float cornerRadius = 8f;
}

/// <summary>A picture held in memory, stretched over the rectangle.</summary>
public sealed class TextureWidget : Widget
{
    public Texture2D? texture;
    public Color color = Color.white;
}

/// <summary>Fires <see cref="onClick"/> when a press that began on it is released on it.</summary>
public sealed class Button : Selectable
{
    public Action? onClick;

    /// <summary>The background colour.</summary>
    public Color color = new(0.22f, 0.52f, 0.88f);

    /// <summary>The background while held down.</summary>
    public Color pressedColor = new(0.14f, 0.37f, 0.68f);

    private protected override void Released(Vector2 position, bool over)
    {
        if (over)
        {
            if (world is World w && SoundBoard.Of(w).clickSound is string click)
            {
                SoundBoard.Of(w).Play(click);
            }
            onClick?.Invoke();
        }
    }
}

/// <summary>An on/off switch that flips on a click.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;

    /// <summary>Raised with the new state whenever it changes, except through <see cref="SetIsOnWithoutNotify"/>.</summary>
    public Action<bool>? onValueChanged;

    /// <summary>The colour shown while on.</summary>
    public Color color = new(0.22f, 0.52f, 0.88f);

    /// <summary>The state; assigning it behaves like <see cref="SetIsOn"/>.</summary>
    public bool isOn
    {
        get => _isOn;
        set => SetIsOn(value);
    }

    /// <summary>Changes the state and tells the listeners when it really changed.</summary>
    public void SetIsOn(bool value)
    {
        if (_isOn == value)
        {
            return;
        }
        _isOn = value;
        onValueChanged?.Invoke(value);
    }

    /// <summary>Changes the state quietly, for showing a stored setting.</summary>
    public void SetIsOnWithoutNotify(bool value) => _isOn = value;

    private protected override void Released(Vector2 position, bool over)
    {
        if (over)
        {
            SetIsOn(!_isOn);
        }
    }
}

/// <summary>A value between two bounds, set by pressing or dragging along the widget's width.</summary>
public sealed class Slider : Selectable
{
    private float _value;

    public float minValue;
    public float maxValue = 1f;

    /// <summary>Raised with the new value whenever it changes, except through <see cref="SetValueWithoutNotify"/>.</summary>
    public Action<float>? onValueChanged;

    /// <summary>The track.</summary>
    public Color color = new(0.8f, 0.8f, 0.82f);

    /// <summary>The part of the track up to the value.</summary>
    public Color fillColor = new(0.22f, 0.52f, 0.88f);

    /// <summary>The value, always within the bounds; assigning tells the listeners when it changes.</summary>
    public float value
    {
        get => Clamp(_value);
        set
        {
            float old = Clamp(_value);
            float v = Clamp(value);
            _value = v;
            if (v != old)
            {
                onValueChanged?.Invoke(v);
            }
        }
    }

    /// <summary>Where the value lies between the bounds, 0 to 1; what the renderer fills.</summary>
    public float normalizedValue
    {
        get
        {
            float range = maxValue - minValue;
            return range == 0f ? 0f : MathUtil.Clamp01((value - minValue) / range);
        }
    }

    public void SetValueWithoutNotify(float v) => _value = Clamp(v);

    private float Clamp(float v)
    {
        float lo = MathF.Min(minValue, maxValue);
        float hi = MathF.Max(minValue, maxValue);
        if (float.IsNaN(v))
        {
            return lo;
        }
        return v < lo ? lo : v > hi ? hi : v;
    }

    private protected override void Pressed(Vector2 position) => SetFromPointer(position);

    private protected override void Held(Vector2 position) => SetFromPointer(position);

    private protected override void Released(Vector2 position, bool over) => SetFromPointer(position);

    private void SetFromPointer(Vector2 position)
    {
        Rect r = screenRect;
        float t = r.width > 0f ? MathUtil.Clamp01((position.X - r.x) / r.width) : 0f;
        value = minValue + (maxValue - minValue) * t;
    }
}
