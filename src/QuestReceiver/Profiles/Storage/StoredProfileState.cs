namespace Tarvix.Quest;

/// <summary>What stands between a controller's stored documents and the ones in memory, while another program holds them.</summary>
public enum StoredProfileState
{
    /// <summary>The documents in memory are the stored ones, or the controller has none.</summary>
    None,

    /// <summary>A stored document is there but cannot be read yet: saves are refused, so as not to replace it unread.</summary>
    Unreadable,

    /// <summary>The stored documents can be read now, but the user edited meanwhile: a save replaces them, a reload takes them.</summary>
    ReadableBesideEdits,
}
