namespace Tarvix.Quest;

/// <summary>The bindings and calibrations that a save wrote, as new objects for memory to take, and the stamp of the save.</summary>
internal sealed record SavedInput(TarvixInputProfile Profile, TarvixControllerOverride Override, SaveStamp Stamp);
