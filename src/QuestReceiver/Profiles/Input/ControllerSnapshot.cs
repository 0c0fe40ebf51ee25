namespace Tarvix.Quest;

/// <summary>
/// What a save of a controller's documents needs, taken on the main thread at one moment: the identity, the two paths, copies of
/// the bindings and calibrations in memory, and the user's changes. Nothing in it is shared with the main thread.
/// </summary>
/// <param name="Mark">How many changes the user had made when it was taken; a save forgets these once it has written them.</param>
/// <param name="Generation">Which load of the controller's documents memory held when it was taken.</param>
internal sealed record ControllerSnapshot(
    TarvixControllerIdentity Identity,
    string ProfilePath,
    string OverridePath,
    bool UseOverrideFile,
    string RegistryKey,
    TarvixInputProfile Profile,
    TarvixControllerOverride Override,
    SaveStamp Stamp,
    InputChangeSet Changes,
    long Mark,
    long Generation);
