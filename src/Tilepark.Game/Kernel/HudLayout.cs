using System.Numerics;
using Tilepark.Engine;

namespace Tilepark.Game.Kernel;

/// <summary>
/// Places the HUD's bottom buttons for the canvas's size in reference pixels, which shrinks as the
/// UI scale grows. The buttons on the left go in one row while it fits beside the column in the
/// bottom-right corner; where it does not, each group that would run into the column starts a new
/// row above the last one (a group wider than a whole row breaks between its buttons). The UI
/// scale itself is capped by the engine so a window always shows at least 80% of the reference
/// layout, which two rows hold at every scale and window size the game allows.
/// </summary>
public sealed class HudLayout : Component
{
    public const float Margin = 12f;
    public const float Gap = 12f;
    public const float BottomMargin = 16f;
    public const float LeftMargin = 16f;

    /// <summary>Between two groups of the row: a wider gap tells them apart.</summary>
    public const float GroupGap = 24f;

    /// <summary>Between the row and the corner's buttons beside it.</summary>
    public const float CornerGap = 6f;

    /// <summary>Between the corner's buttons, one above the other.</summary>
    public const float StackGap = 8f;

    private readonly List<(Widget widget, int group)> _row = new();
    private readonly List<Widget> _corner = new();
    private Vector2 _laidOutFor = new(-1f, -1f);

    /// <summary>The rows the last layout needed.</summary>
    public int rows { get; private set; } = 1;

    /// <summary>Adds a button to the bottom-left row; buttons of one group stay together where they can.</summary>
    public void AddToRow(Widget widget, int group)
    {
        _row.Add((widget, group));
        _laidOutFor = new Vector2(-1f, -1f);
    }

    /// <summary>Adds a button to the bottom-right column, above the ones added before.</summary>
    public void AddToCorner(Widget widget)
    {
        _corner.Add(widget);
        _laidOutFor = new Vector2(-1f, -1f);
    }

    protected override void Start() => Relayout();

    protected override void LateUpdate() => Relayout();

    /// <summary>Lays the buttons out again when the canvas's reference size has changed since the last time.</summary>
    public void Relayout()
    {
        Canvas? canvas = gameObject.GetComponent<Canvas>();
        if (canvas == null)
        {
            return;
        }
        (float width, float height) = canvas.referenceSize;
        var size = new Vector2(width, height);
        if (size == _laidOutFor)
        {
            return;
        }
        _laidOutFor = size;
        LayOut(width);
    }

    private void LayOut(float width)
    {
        float y = BottomMargin;
        foreach (Widget w in _corner)
        {
            w.SetRect(Ui.BottomRight, Ui.BottomRight, new Vector2(1f, 0f), new Vector2(-Margin, y), w.sizeDelta);
            y += w.sizeDelta.Y + StackGap;
        }

        float rowHeight = 0f;
        foreach ((Widget w, _) in _row)
        {
            rowHeight = MathF.Max(rowHeight, w.sizeDelta.Y);
        }
        float x = LeftMargin, rowBottom = BottomMargin;
        float right = RowEnd(width, rowBottom, rowHeight);
        int rowCount = 1;
        for (int i = 0; i < _row.Count; i++)
        {
            (Widget w, int group) = _row[i];
            bool startsGroup = i > 0 && _row[i - 1].group != group;
            float at = x + (startsGroup ? GroupGap - Gap : 0f);
            float groupWidth = startsGroup ? GroupWidth(i) : 0f;
            bool wrap = x > LeftMargin
                && (at + w.sizeDelta.X > right || (startsGroup && at + groupWidth > right && groupWidth <= right - LeftMargin));
            if (wrap)
            {
                rowBottom += rowHeight + Gap;
                right = RowEnd(width, rowBottom, rowHeight);
                at = LeftMargin;
                rowCount++;
            }
            w.SetRect(Ui.BottomLeft, Ui.BottomLeft, Vector2.Zero, new Vector2(at, rowBottom), w.sizeDelta);
            x = at + w.sizeDelta.X + Gap;
        }
        rows = rowCount;
    }

    /// <summary>Where a row at this height must end: short of every corner button beside it.</summary>
    private float RowEnd(float width, float bottom, float height)
    {
        float end = width - Margin;
        float y = BottomMargin;
        foreach (Widget w in _corner)
        {
            float top = y + w.sizeDelta.Y;
            if (y < bottom + height && top > bottom)
            {
                end = MathF.Min(end, width - Margin - w.sizeDelta.X - CornerGap);
            }
            y = top + StackGap;
        }
        return end;
    }

    /// <summary>The width of the group that starts at a row index, its gaps included.</summary>
    private float GroupWidth(int start)
    {
        float total = 0f;
        for (int i = start; i < _row.Count && _row[i].group == _row[start].group; i++)
        {
            total += (i > start ? Gap : 0f) + _row[i].widget.sizeDelta.X;
        }
        return total;
    }
}
