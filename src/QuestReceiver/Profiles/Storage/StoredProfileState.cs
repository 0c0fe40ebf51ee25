namespace Tarvix.Quest;

/// <summary>What stands between a controller's stored documents and the ones in memory, while another program holds them.</summary>
public enum StoredProfileState
{
    /// <summary>The documents in memory are the stored ones, or the controller has none.</summary>
    None,

    /// <summary>A stored document is there but cannot be read yet: a save reads it first, and is refused while it cannot.</summary>
    Unreadable,

    /// <summary>
    /// The stored documents can be read now and apply, with the fields that the user changed meanwhile on top, unsaved: a save
    /// writes them so, a reload drops the changes.
    /// </summary>
    ReadableBesideEdits,
}
