using System.Numerics;

namespace Tilepark.Engine;

/// <summary>
/// One line of text the player types. A click gives it the keyboard; while it has it, typed
/// characters go in at the end, Backspace takes the last one off, Enter accepts and Escape
/// cancels. Only one field has the keyboard at a time (<see cref="Input.textFocus"/>).
/// </summary>
public sealed class TextField : Selectable
{
    public string text = "";

    /// <summary>Shown in grey while the text is empty.</summary>
    public string placeholder = "";

    /// <summary>The most characters (UTF-16 units) the field takes; further typing is ignored.</summary>
    public int maxLength = 64;

    /// <summary>Line height in reference pixels.</summary>
    public float fontSize = 24f;

    public Color color = Color.white;
    public Color textColor = new(0.12f, 0.12f, 0.12f);

    /// <summary>The frame drawn round the field while it has the keyboard.</summary>
    public Color focusColor = new(0.22f, 0.52f, 0.88f);

    /// <summary>Called with the text whenever typing changes it.</summary>
    public Action<string>? onChanged;

    /// <summary>Enter: called with the text.</summary>
    public Action<string>? onSubmit;

    /// <summary>Escape.</summary>
    public Action? onCancel;

    /// <summary>Whether the keyboard types into this field.</summary>
    public bool focused => world != null && ReferenceEquals(world.input.textFocus, this);

    /// <summary>Gives the field the keyboard, taking it from any other field.</summary>
    public void Focus()
    {
        if (world != null)
        {
            world.input.textFocus = this;
        }
    }

    /// <summary>Takes the keyboard back, where this field has it.</summary>
    public void Blur()
    {
        if (focused)
        {
            world!.input.textFocus = null;
        }
    }

    private protected override void Released(Vector2 position, bool over)
    {
        if (over)
        {
            Focus();
        }
    }

    protected internal override void Update()
    {
        if (!focused || !isVisible || !interactable)
        {
            return;
        }
        Input input = world!.input;
        bool changed = false;
        foreach (char c in input.UseTypedText())
        {
            if (!char.IsControl(c) && text.Length < maxLength)
            {
                text += c;
                changed = true;
            }
        }
        if (input.UseKeyDown(KeyCode.Backspace) && text.Length > 0)
        {
            // A character outside the basic plane is two units: it goes whole.
            int cut = text.Length >= 2 && char.IsLowSurrogate(text[^1]) && char.IsHighSurrogate(text[^2]) ? 2 : 1;
            text = text[..^cut];
            changed = true;
        }
        if (changed)
        {
            onChanged?.Invoke(text);
        }
        if (input.UseKeyDown(KeyCode.Return))
        {
            onSubmit?.Invoke(text);
        }
        else if (input.UseKeyDown(KeyCode.Escape))
        {
            onCancel?.Invoke();
        }
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Blur();
    }
}
