namespace Tarvix.Quest;

/// <summary>What the four buttons of an <see cref="AxisRow"/> do, each given the row's axis.</summary>
internal sealed record AxisRowActions(Action<int> Select, Action<int> DeadzoneDown, Action<int> DeadzoneUp, Action<int> ToggleReverse);
