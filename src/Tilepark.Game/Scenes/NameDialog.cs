using System.Numerics;
using Tilepark.Engine;
using Tilepark.Game.Kernel;

namespace Tilepark.Game.Scenes;

/// <summary>
/// A small box that asks for a park's name: a question, a text field, the reason a name was
/// refused, and OK and Cancel. Enter is OK and Escape is Cancel; the box stays up until a name
/// is taken, so a refused name can be corrected.
/// </summary>
public sealed class NameDialog : Component, IOverlay
{
    public Label question = null!;
    public TextField field = null!;
    public Label problem = null!;

    private Action<string>? _accept;

    internal static NameDialog Build(World world, Transform canvas)
    {
        GameObject obj = world.CreateObject("NameDialog", canvas);
        Sprite shade = obj.AddComponent<Sprite>();
        shade.color = Palette.Shade;
        shade.cornerRadius = 0f;
        shade.Fill();
        var dialog = new NameDialog();
        Sprite panel = Ui.Panel(obj.transform, "Panel", Palette.DialogPanel, 18f).At(Ui.Center, Ui.Center, Vector2.Zero, new Vector2(640f, 320f));
        dialog.question = Ui.Text(panel.transform, "Question", "", 28f, Ui.Ink, TextAlign.Center, bold: true)
            .At(Ui.TopCenter, new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(580f, 44f));
        GameObject fieldObj = world.CreateObject("NameField", panel.transform);
        dialog.field = fieldObj.AddComponent<TextField>();
        dialog.field.fontSize = 26f;
        dialog.field.maxLength = ParkFolders.MaxNameLength;
        dialog.field.placeholder = "Park name";
        dialog.field.textColor = Ui.Ink;
        dialog.field.focusColor = Ui.Blue;
        dialog.field.At(Ui.TopCenter, new Vector2(0.5f, 1f), new Vector2(0f, -84f), new Vector2(560f, 56f));
        dialog.field.onSubmit = dialog.Accept;
        dialog.field.onCancel = dialog.Cancel;
        dialog.field.onChanged = _ => dialog.problem.text = "";
        dialog.problem = Ui.Text(panel.transform, "Problem", "", 22f, Palette.ButtonRed, TextAlign.Center, bold: true)
            .At(Ui.TopCenter, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(600f, 60f));
        Ui.Button(panel.transform, "OkButton", "OK", Ui.Green, () => dialog.Accept(dialog.field.text), 26f)
            .At(Ui.BottomCenter, new Vector2(0.5f, 0f), new Vector2(-110f, 24f), new Vector2(180f, 60f));
        Ui.Button(panel.transform, "CancelButton", "Cancel", Ui.Red, dialog.Cancel, 26f)
            .At(Ui.BottomCenter, new Vector2(0.5f, 0f), new Vector2(110f, 24f), new Vector2(180f, 60f));
        obj.AddComponent(dialog);
        obj.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// Shows the box with a name to start from. accept is given a name that passed the name
    /// checks; it throws an <see cref="ArgumentException"/> (a taken name) to keep the box up
    /// with its reason, and returning closes the box.
    /// </summary>
    public void Ask(string text, string initial, Action<string> accept)
    {
        _accept = accept;
        question.text = text;
        field.text = initial;
        problem.text = "";
        gameObject.SetActive(true);
        field.Focus();
        Overlays.Of(world!).Opened(this);
    }

    public void Accept(string name)
    {
        if (_accept == null)
        {
            return;
        }
        if (ParkFolders.NameProblem(name) is { } bad)
        {
            problem.text = bad;
            return;
        }
        try
        {
            _accept(name);
        }
        catch (Exception ex) when (ex is ArgumentException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            problem.text = Reason(ex);
            field.Focus();
            return;
        }
        Close();
    }

    public void Cancel() => Close();

    void IOverlay.Open()
    {
    }

    public void Close()
    {
        _accept = null;
        field.Blur();
        if (world != null)
        {
            Overlays.Of(world).Closed(this);
        }
        gameObject.SetActive(false);
    }

    /// <summary>The part of an exception's message meant for the player: an argument's name is the code's business.</summary>
    public static string Reason(Exception ex) =>
        ex is ArgumentException { ParamName: { } param } a
            ? a.Message.Replace(" (Parameter '" + param + "')", "", StringComparison.Ordinal)
            : ex.Message;
}
