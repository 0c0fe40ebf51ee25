using System.Globalization;
using Tarvix.Platform;

namespace Tarvix.Quest;

/// <summary>The colour vocabulary and number formats of live texts. Outside text must go through <see cref="Literal"/> first.</summary>
internal static class Markup
{
    public static string Literal(string? text) => RichText.Literal(text);

    public static string LiteralOrDash(string? text) => string.IsNullOrWhiteSpace(text) ? "—" : Literal(text);

    public static string Bold(string text) => $"<b>{text}</b>";

    public static string Success(string text) => $"<color=#15995A><b>{text}</b></color>";

    public static string Warning(string text) => $"<color=#E28A10><b>{text}</b></color>";

    public static string Failure(string text) => $"<color=#C53B3B><b>{text}</b></color>";

    public static string Inactive(string text) => $"<color=#73869A><b>{text}</b></color>";

    /// <summary>A selection or a heading.</summary>
    public static string Accent(string text) => $"<color=#0874D1><b>{text}</b></color>";

    /// <summary>A muted label beside a value.</summary>
    public static string Caption(string text) => $"<color=#73869A>{text}</color>";

    /// <summary>A status-line message.</summary>
    public static string Remark(string text) => $"<color=#2A628F>{text}</color>";

    /// <summary>The label of one of several buttons that exclude each other.</summary>
    public static string Choice(string label, bool chosen) => Bold(chosen ? $"[X] {label}" : $"[ ] {label}");

    public static string SaveLabel(string label, bool unsaved) => Bold(unsaved ? $"{label} *" : label);

    public static string OnOff(bool on) => on ? "ON" : "OFF";

    public static string Signed(float value) => Number(value, "+0.000;-0.000;0.000");

    public static string Unsigned(float value) => Number(value, "0.000");

    public static string Percent(float fraction) => $"{Number(fraction * 100f, "0")}%";

    public static string Dpad(float x, float y) => $"D-PAD {Number(x, "+0;-0;0")},{Number(y, "+0;-0;0")}";

    // Adding zero turns a negative zero, which would print its sign, into a plain one.
    public static string Number(float value, string format) => (value + 0f).ToString(format, CultureInfo.InvariantCulture);
}
