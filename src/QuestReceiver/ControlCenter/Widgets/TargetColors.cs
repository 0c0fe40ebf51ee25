using Tarvix.Platform;
using static Tarvix.Quest.Palette;

namespace Tarvix.Quest;

/// <summary>The two colours between which a target switches.</summary>
internal readonly record struct TargetColors(Color Normal, Color Hover)
{
    public static TargetColors Action => new(Blue, BlueHover);

    public static TargetColors Secondary => new(CardBorder, CardHover);

    public static TargetColors Destructive => new(Warn, WarnHover);
}
