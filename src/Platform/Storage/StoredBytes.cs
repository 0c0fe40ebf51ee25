namespace Tarvix.Platform;

/// <summary>The bytes of a file as read, null when there was none, and enough of it to tell whether it was replaced since.</summary>
internal readonly record struct StoredBytes(string Path, byte[]? Bytes, long Length, DateTime Written)
{
    /// <summary>Whether the path still holds the file that was read, or still none: a rename gives it another file.</summary>
    public bool IsCurrent
    {
        get
        {
            var now = new FileInfo(Path);
            return Bytes is null ? !now.Exists : now.Exists && now.Length == Length && now.LastWriteTimeUtc == Written;
        }
    }
}
