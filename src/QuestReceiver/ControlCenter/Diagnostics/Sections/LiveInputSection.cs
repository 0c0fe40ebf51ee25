/*
 * Prints the latest frame twice: through the active profile's names, then by plain index. It holds
 * no state and changes nothing in the input, so each Draw reads all values anew. The named part
 * shares one helper for axes, buttons and hats, which differ only in the function that reads a
 * value by name.
 */
using Tarvix.Platform;
using static System.FormattableString;

namespace Tarvix.Quest;

/// <summary>The part of the debug overlay that shows the latest frame, by logical name and by index.</summary>
internal static class LiveInputSection
{
    private const int ButtonsPerLine = 16;

    public static void Draw(DebugGui gui, TarvixInput input)
    {
        gui.Label($"Frame seq={input.Sequence}  timestamp={input.TimestampUs} µs  "
            + $"axes={input.AxisCount}  buttons={input.ButtonCount}  hats={input.HatCount}");
        DrawNamedInputs(gui, input);
        DrawRawInputs(gui, input);
    }

    private static void DrawNamedInputs(DebugGui gui, TarvixInput input)
    {
        var profile = input.Profile;
        gui.Space(8f);
        gui.Label("NAMED INPUTS");
        // The width of 7 lines up the signs: 0.5 and -1 both fill seven characters, as "  0.500"
        // and " -1.000".
        DrawBindings(gui, "Logical axes:", "Axis", profile.Axes, name => Invariant($"{input.GetAxis(name),7:F3}"));
        DrawBindings(gui, "Logical buttons:", "Button", profile.Buttons, name => input.GetButton(name) ? "ON" : "off");
        DrawBindings(gui, "Logical hats:", "Hat", profile.Hats, name => $"{input.GetHat(name)}");
        // Matches arrays of length zero only. A list made up of nothing but gaps still gets its
        // header from DrawBindings, and then this note stays away.
        if (profile is { Axes: [], Buttons: [], Hats: [] })
        {
            gui.Label("No named bindings in the active profile.");
        }
    }

    private static void DrawBindings(
        DebugGui gui, string header, string kind, TarvixInputProfile.Binding?[] bindings, Func<string?, string> read)
    {
        if (bindings.Length > 0)
        {
            gui.Label(header);
        }

        // OfType skips null entries, so a gap in a profile's list draws no line.
        foreach (var binding in bindings.OfType<TarvixInputProfile.Binding>())
        {
            // The value is read through the name and the index is only printed, so the line shows
            // what a lookup by name really returns.
            gui.Label($"  {binding.name} -> {kind} {binding.index}: {read(binding.name)}");
        }
    }

    private static void DrawRawInputs(DebugGui gui, TarvixInput input)
    {
        gui.Space(8f);
        gui.Label("RAW INPUTS");
        DrawHeading(gui, "AXES");
        for (var i = 0; i < input.AxisCount; i++)
        {
            gui.Label(Invariant($"Axis {i}: {input.GetAxis(i),7:F3}   raw={input.GetAxisRaw(i)}   0..1={input.GetAxis01(i):F3}"));
        }

        DrawHeading(gui, "BUTTONS", input.ButtonCount == 0 ? "No buttons reported." : null);
        foreach (var line in Enumerable.Range(0, input.ButtonCount).Chunk(ButtonsPerLine))
        {
            gui.Label($"Buttons {line[0]}..{line[^1]}: {string.Join(' ', line.Select(button => input.GetButton(button) ? '1' : '0'))}");
        }

        DrawHeading(gui, "HATS", input.HatCount == 0 ? "No HAT switches reported." : null);
        for (var i = 0; i < input.HatCount; i++)
        {
            gui.Label($"Hat {i}: {input.GetHat(i)}");
        }
    }

    private static void DrawHeading(DebugGui gui, string heading, string? note = null)
    {
        gui.Space(4f);
        gui.Label(heading);
        // A null note draws nothing, which is how a heading with entries below it goes without
        // one.
        if (note is not null)
        {
            gui.Label(note);
        }
    }
}
