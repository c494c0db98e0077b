using System.Numerics;

namespace Tovrin.Engine.UI;

/// <summary>
/// A scrolling list: the items added to <see cref="Content"/> are laid out in rows (or a grid of
/// <see cref="Columns"/>) and only the part inside the list's rectangle is drawn. The wheel scrolls it;
/// so does a drag that goes further than <see cref="DragThreshold"/>, which also takes the press away
/// from the button it began on. Moving the keyboard focus to an item scrolls it into view.
/// </summary>
public class UIScrollList : UINode
{
    private float _offset;
    private bool _dragging;
    private float _dragTravel;

    public UIScrollList(string name = "") : base(name)
    {
        Content = Add(new UINode(name + "Content"));
    }

    public UINode Content { get; }
    public int Columns { get; set; } = 1;
    public float Spacing { get; set; } = 16f;
    public float Padding { get; set; } = 8f;
    /// <summary>Canvas units a press must travel before it scrolls instead of pressing.</summary>
    public float DragThreshold { get; set; } = 30f;
    public float WheelStep { get; set; } = 90f;

    public float Offset
    {
        get => _offset;
        set
        {
            _offset = Math.Clamp(value, 0f, MaxOffset);
            Content.Position = new Vector2(0f, -_offset);
        }
    }

    public float ContentHeight { get; private set; }
    public float MaxOffset => MathF.Max(0f, ContentHeight - Size.Y);
    public bool IsDragging => _dragging;

    /// <summary>Places the items in rows: each takes its own height, columns share the width.</summary>
    public void Layout()
    {
        var columns = Math.Max(1, Columns);
        var width = (Size.X - Padding * 2f - Spacing * (columns - 1)) / columns;
        var y = Padding;
        var rowHeight = 0f;
        var column = 0;
        foreach (var item in Content.Children)
        {
            if (!item.ActiveSelf) continue;
            item.Position = new Vector2(Padding + column * (width + Spacing), y);
            if (columns > 1 || item.Size.X <= 0f) item.Size = new Vector2(width, item.Size.Y);
            rowHeight = MathF.Max(rowHeight, item.Size.Y);
            column++;
            if (column == columns)
            {
                column = 0;
                y += rowHeight + Spacing;
                rowHeight = 0f;
            }
        }
        if (column > 0) y += rowHeight + Spacing;
        ContentHeight = MathF.Max(0f, y - Spacing + Padding);
        Content.Size = new Vector2(Size.X, ContentHeight);
        Offset = _offset;
    }

    /// <summary>Scrolls just far enough that <paramref name="item"/> (an item or anything inside one) is in view.</summary>
    public void ScrollIntoView(UINode item)
    {
        var top = 0f;
        for (var n = item; n != null && !ReferenceEquals(n, Content); n = n.Parent) top += n.Position.Y;
        var bottom = top + item.Size.Y;
        if (top < _offset) Offset = top - Padding;
        else if (bottom > _offset + Size.Y) Offset = bottom - Size.Y + Padding;
    }

    protected override bool TakesPointer => true;

    protected override bool Wheel(float amount)
    {
        if (MaxOffset <= 0f) return false;
        Offset = _offset - amount * WheelStep;
        return true;
    }

    protected override void PointerDown(Vector2 local)
    {
        _dragging = false;
        _dragTravel = 0f;
    }

    /// <summary>Called by the root for every move of a press that began inside the list; true once it scrolls.</summary>
    internal bool Drag(Vector2 canvasDelta)
    {
        _dragTravel += MathF.Abs(canvasDelta.Y);
        if (!_dragging && _dragTravel >= DragThreshold && MaxOffset > 0f) _dragging = true;
        if (_dragging) Offset = _offset - canvasDelta.Y / MathF.Max(WorldTransform.Scale, 0.0001f);
        return _dragging;
    }

    protected override void PointerUp(bool inside) => _dragging = false;
    protected override void PointerCancel() => _dragging = false;
}
