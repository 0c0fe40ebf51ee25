namespace Tarvix.Quest;

/// <summary>Which of a profile's three binding lists a change addresses.</summary>
internal enum BindingKind
{
    Axis,
    Button,
    Hat,
}
