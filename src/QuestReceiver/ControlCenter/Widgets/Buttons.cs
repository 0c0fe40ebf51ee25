/*
 * Builds clickable buttons out of an image, a target and a centred label. The wide, destructive
 * and small kinds differ in font size and colours and go through Button, while SecondaryButton is
 * put together from two images. A button's size comes from its placement. The returned Text lets
 * the caller change the caption later, as AxisRow does for its reverse button.
 */
using Tarvix.Platform;
using static Tarvix.Platform.TextAlignment;
using static Tarvix.Quest.Markup;
using static Tarvix.Quest.Palette;

namespace Tarvix.Quest;

/// <summary>The kinds of button. Each registers itself as a target and returns its label.</summary>
internal static class Buttons
{
    extension(Area parent)
    {
        public Text WideButton(string label, Placement placement, Action activate) =>
            parent.Button(label, 19, placement, TargetColors.Action, activate);

        public Text DestructiveButton(string label, Placement placement, Action activate) =>
            parent.Button(label, 19, placement, TargetColors.Destructive, activate);

        public Text SmallButton(string label, Placement placement, Action activate) =>
            parent.Button(label, 18, placement, TargetColors.Action, activate);

        /// <summary>A white button with a back arrow, of which only the rim changes colour under the pointer.</summary>
        public Text SecondaryButton(string label, Placement placement, Action activate)
        {
            var frame = parent.CreateImage($"{label} Secondary Border", CardBorder, placement);
            // The target sits on the frame, so its colours change the rim while the white face,
            // inset by 2 and drawn above it, stays as it is.
            frame.AddTarget(TargetColors.Secondary, activate);
            var face = frame.CreateImage($"{label} Secondary", Color.White, Placement.Inset(2f, 2f));
            return face.CreateText($"{label} Secondary Text", Bold($"←  {label}"), 18, Blue, Placement.Fill, MiddleCenter);
        }

        public Text Button(string label, int fontSize, Placement placement, TargetColors colors, Action activate)
        {
            // Painted in the normal colour before AddTarget, which expects that and needs the
            // image to exist.
            var body = parent.CreateImage(label, colors.Normal, placement);
            body.AddTarget(colors, activate);
            return body.CreateText($"{label} Text", Bold(label), fontSize, Color.White, Placement.Fill, MiddleCenter);
        }
    }
}
