using System.Numerics;
using Tarvix.Platform;

namespace Tarvix.Headless;

/// <summary>A person at the debug GUI, who scrolls to a control, clicks it and types.</summary>
public sealed class GuiUser(HeadlessHost host)
{
    public Vector2 ScreenSize { get; set; } = new(1600f, 1000f);

    /// <summary>Every caption of the latest pass in order, also of controls that are scrolled out of sight.</summary>
    public IEnumerable<string> Captions => Gui.Controls.Where(control => control.Content is null).Select(control => control.Caption);

    private DebugGui Gui => host.Scene.Gui;

    public string TextOf(string fieldName) => Find(fieldName).Content ?? throw new InvalidOperationException($"{fieldName} is no field.");

    /// <summary>Where a control is, after turning the wheel until it is in sight.</summary>
    /// <param name="occurrence">Which of several controls with this caption, from 0.</param>
    public Rect Reveal(string caption, int occurrence = 0)
    {
        if (Find(caption, occurrence) is var control && !control.Contains(control.Rect.Center))
        {
            Gui.Input.PointerPosition = control.Clip.Center;
            Gui.Input.TurnWheel((control.Clip.Center.Y - control.Rect.Center.Y) / GuiSkin.UnitsPerWheelNotch);
            Settle();
        }

        return Find(caption, occurrence).Rect;
    }

    public void Click(string caption, int occurrence = 0)
    {
        var middle = Reveal(caption, occurrence).Center;
        Drag(middle, middle);
    }

    public void Drag(Vector2 from, Vector2 to)
    {
        Gui.Input.PointerPosition = from;
        Gui.Input.PressButton();
        Settle();
        Gui.Input.PointerPosition = to;
        Gui.Input.ReleaseButton();
        Settle();
    }

    public void Type(string text)
    {
        foreach (var character in text.EnumerateRunes())
        {
            Gui.Input.Type(character.ToString());
            Settle();
        }
    }

    public void Press(params IEnumerable<GuiKey> keys)
    {
        foreach (var key in keys)
        {
            Gui.Input.PressKey(key);
            Settle();
        }
    }

    /// <summary>Clicks a field, rubs out what it holds and types a text.</summary>
    public void Fill(string fieldName, string text)
    {
        Click(fieldName);
        Press([GuiKey.End, .. Enumerable.Repeat(GuiKey.Backspace, TextOf(fieldName).Length)]);
        Type(text);
    }

    /// <summary>Runs frames until all input has been taken and its outcome is on the screen.</summary>
    public void Settle()
    {
        while (!Gui.Input.IsIdle)
        {
            host.Step();
        }

        host.Step();
    }

    internal GuiControl Find(string caption, int occurrence = 0) =>
        Gui.Controls.Where(control => control.Caption == caption).Skip(occurrence).ToList() is [var found, ..]
            ? found
            : throw new InvalidOperationException($"The GUI has no \"{caption}\". It shows:\n{string.Join('\n', Captions)}");
}
