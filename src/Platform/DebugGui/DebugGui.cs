using System.Numerics;

namespace Tarvix.Platform;

/// <summary>
/// An immediate-mode GUI over the screen: components describe it anew in every <see cref="Component.OnGui"/>.
/// Rectangles are GUI units from the top left. Texts are one line each and never markup.
/// </summary>
public sealed class DebugGui
{
    private readonly GuiPainter _painter;
    private readonly GuiTextFields _fields;
    private readonly List<GuiControl> _controls = [];
    private readonly List<GuiScrollView> _scrollViews = [];
    private readonly Stack<(GuiLayout Layout, Rect Clip, GuiScrollView? ScrollView)> _outerRegions = [];
    private GuiLayout _layout;
    private int _scrollViewCount;

    internal DebugGui(IFont font)
    {
        _painter = new GuiPainter(font);
        _fields = new GuiTextFields(Input, _painter);
    }

    /// <summary>
    /// Where the host reports the pointer, its button, the wheel and the keys; the GUI takes them in order, pass by pass.
    /// </summary>
    public GuiInput Input { get; } = new();

    /// <summary>The screen's size in GUI units, as the host gave it for the current pass.</summary>
    public Vector2 ScreenSize { get; private set; }

    /// <summary>What the latest pass drew, back to front.</summary>
    public IReadOnlyList<GuiBatch> Batches => _painter.Batches;

    /// <summary>Whether a text field has the focus, so that keys should do nothing else.</summary>
    public bool WantsKeyboard => _fields.HasFocus;

    /// <summary>Whether the pointer is over the GUI or still holds something it pressed there.</summary>
    public bool WantsPointer
    {
        get
        {
            foreach (var control in _controls)
            {
                if (control.Contains(Input.PointerPosition) || control.Contains(Input.Hold))
                {
                    return true;
                }
            }

            return false;
        }
    }

    internal IReadOnlyList<GuiControl> Controls => _controls;

    /// <summary>Draws a framed box with its title in a bar along the top, at the rectangle given rather than in the layout.</summary>
    public void Box(Rect rect, string title)
    {
        var titleBar = rect.Inset(1f) with { Height = GuiSkin.TitleHeight };
        _controls.Add(new GuiControl(title, rect, _painter.Clip));
        _painter.Frame(rect, GuiSkin.Outline, GuiSkin.Box);
        _painter.Fill(titleBar, GuiSkin.TitleBar);
        _painter.Write(titleBar, PlainText.SingleLine(title), TextAlignment.MiddleCenter);
    }

    /// <summary>Lays out what follows inside a rectangle.</summary>
    public Scope Area(Rect rect) => BeginRegion(rect, rect, null);

    /// <summary>Fills the rest of the area with a view of what follows.</summary>
    /// <param name="position">How far the content is scrolled; keep it from pass to pass.</param>
    public Scope ScrollView(ref Vector2 position)
    {
        if (_scrollViewCount == _scrollViews.Count)
        {
            _scrollViews.Add(new GuiScrollView(Input, _painter));
        }

        var scrollView = _scrollViews[_scrollViewCount++];
        var view = scrollView.Run(_layout.Rest, ref position);
        return BeginRegion(view with { X = view.X - position.X, Y = view.Y - position.Y }, view, scrollView);
    }

    /// <summary>Lays out what follows side by side.</summary>
    public Scope Row()
    {
        _layout.BeginRow();
        return new Scope(this, static gui => gui._layout.EndRow());
    }

    /// <summary>Leaves a vertical gap.</summary>
    public void Space(float height) => _layout.Skip(height);

    /// <summary>Writes one line of text at the next place in the layout, as wide as the text unless a width is given.</summary>
    public void Label(string text, float? width = null)
    {
        text = PlainText.SingleLine(text);
        _painter.Write(Place(text, width ?? _painter.Measure(text), GuiSkin.LineHeight).Rect, text);
    }

    /// <summary>Whether the button was clicked.</summary>
    public bool Button(string caption, float? width = null)
    {
        caption = PlainText.SingleLine(caption);
        var button = Place(caption, width ?? _painter.Measure(caption) + 2f * GuiSkin.ButtonPadding, GuiSkin.ControlHeight);
        _painter.Fill(button.Rect, Highlight(button) ?? GuiSkin.Control);
        _painter.Write(button.Rect, caption, TextAlignment.MiddleCenter);
        return WasClicked(button);
    }

    /// <summary>Returns the value as the user left it.</summary>
    public bool Toggle(bool value, string caption, float width)
    {
        const float Size = GuiSkin.CheckBoxSize;
        var toggle = Place(caption, width, GuiSkin.ControlHeight);
        var box = new Rect(toggle.Rect.X, toggle.Rect.Center.Y - Size / 2f, Size, Size);
        value ^= WasClicked(toggle);
        _painter.Frame(box, Highlight(toggle) ?? GuiSkin.Outline, GuiSkin.Well);
        if (value)
        {
            _painter.Fill(box.Inset(GuiSkin.CheckMarkInset), GuiSkin.Accent);
        }

        _painter.Write(toggle.Rect with { X = box.XMax + GuiSkin.Gap }, PlainText.SingleLine(caption));
        return value;
    }

    /// <summary>Returns the text as the user left it.</summary>
    /// <param name="name">Not shown. It tells the field from all others, so that the focus stays put when the layout changes.</param>
    public string TextField(string name, string text, float width)
    {
        var field = Place(name, width, GuiSkin.ControlHeight);
        text = _fields.Run(field, text);
        _controls[^1] = field with { Content = text };
        return text;
    }

    internal void BeginPass(Vector2 screenSize, float density)
    {
        ScreenSize = screenSize;
        Input.BeginPass();
        _painter.Begin(screenSize, density);
        _fields.BeginPass();
        _controls.Clear();
        (_layout, _scrollViewCount) = (new GuiLayout(_painter.Clip), 0);
    }

    internal void EndPass()
    {
        _painter.Flush(default);
        _fields.EndPass();
        if (_controls.Count == 0)
        {
            Input.Discard();
        }
    }

    private Scope BeginRegion(Rect content, Rect clip, GuiScrollView? scrollView)
    {
        _outerRegions.Push((_layout, _painter.Clip, scrollView));
        _layout = new GuiLayout(content);
        _painter.Flush(clip.Intersect(_painter.Clip));
        return new Scope(this, static gui => gui.EndRegion());
    }

    private void EndRegion()
    {
        var outer = _outerRegions.Pop();
        outer.ScrollView?.ContentSize = _layout.Extent;
        _layout = outer.Layout;
        _painter.Flush(outer.Clip);
    }

    private GuiControl Place(string caption, float width, float height)
    {
        _controls.Add(new GuiControl(caption, _layout.Place(width, height), _painter.Clip));
        return _controls[^1];
    }

    private bool WasClicked(GuiControl control) => Input.Stroke is var (from, to) && control.Contains(from) && control.Contains(to);

    private Color? Highlight(GuiControl control) =>
        !control.Contains(Input.PointerPosition) ? null : control.Contains(Input.Hold) ? GuiSkin.Accent : GuiSkin.Hovered;

    /// <summary>An open area, scroll view or row; disposing of it closes it.</summary>
    public readonly ref struct Scope(DebugGui gui, Action<DebugGui> close)
    {
        /// <summary>Closes the area, scroll view or row, so that what follows is laid out in the one around it.</summary>
        public void Dispose() => close(gui);
    }
}
