namespace Tarvix.Platform;

/// <summary>
/// Saves, reads and deletes several files as one: a reader sees the new content of all of them or the old content of all, even
/// after a crash between two renames, and a rename or a deletion that is refused puts back the files already changed.
/// </summary>
/// <remarks>
/// A save writes every ".tmp" and flushes it, then the record of the save (<see cref="PairRecord"/>), then renames, then
/// removes the record. A record that is still there says which content is new: when the new content of every file is found,
/// in the file or in its ".tmp", the new files are what a read gives and what the next save completes; otherwise the record
/// is stale and the files as they are hold one whole save. A deletion settles such a record first, as the next save would,
/// so that nothing of the files comes back from it.
/// </remarks>
internal static class FileGroup
{
    /// <exception cref="IOException">Also when a rename was refused; the files already replaced are put back then.</exception>
    /// <exception cref="UnauthorizedAccessException">A ".tmp" may not be made, or a file may not be replaced.</exception>
    public static void Write(
        SaveTaking taking,
        IReadOnlyList<(string Path, ReadOnlyMemory<byte> Content)> files,
        WaitBudget budget,
        Action<int>? afterRenames)
    {
        var targets = files.Select(file => SafeFile.StoredPath(file.Path)).ToArray();
        Array.ForEach(targets, taking.Require);
        if (targets.Distinct(StringComparer.Ordinal).Count() != targets.Length)
        {
            throw new ArgumentException("A save of several files names one of them twice.", nameof(files));
        }

        var record = PairRecord.PathOf(targets);
        Settle(record, targets, budget);

        // Read under the locks, so that a refused rename can put back what the renames before it replaced.
        var old = targets.Select(target => SafeFile.ReadBytes(target, budget).Bytes).ToArray();
        List<string> temporaries = [];
        var replaced = 0;
        try
        {
            for (var i = 0; i < targets.Length; i++)
            {
                temporaries.Add(SafeFile.WriteTemporary(targets[i], files[i].Content.Span, budget));
            }

            PairRecord.Write(record, targets, [.. files.Select(file => file.Content)], budget);
            for (; replaced < temporaries.Count; replaced++)
            {
                afterRenames?.Invoke(replaced);
                SafeFile.ReplaceWith(temporaries[replaced], budget);
            }

            afterRenames?.Invoke(replaced);
        }
        catch (Exception exception) when (SafeFile.IsFileError(exception))
        {
            TakeBack(record, targets, old, replaced, temporaries.Skip(replaced), exception);
            throw;
        }

        try
        {
            PairRecord.Delete(record);
        }
        catch (Exception exception) when (SafeFile.IsFileError(exception))
        {
            // Every file is replaced: a record left names the save that they hold, and the next save of them removes it.
        }
    }

    /// <summary>
    /// Deletes files that are saved together, after settling what a crash in a save of them left, so that nothing of them comes
    /// back; a deletion that is refused puts back the files already deleted. Whether one of them was there.
    /// </summary>
    /// <exception cref="IOException">A file could not be deleted, and the others are as they were.</exception>
    /// <exception cref="UnauthorizedAccessException">A file may not be deleted, and the others are as they were.</exception>
    public static bool Delete(SaveTaking taking, IReadOnlyList<string> paths, WaitBudget budget)
    {
        var targets = paths.Select(SafeFile.StoredPath).Distinct(StringComparer.Ordinal).ToArray();
        Array.ForEach(targets, taking.Require);
        if (targets.Length > 1)
        {
            Settle(PairRecord.PathOf(targets), targets, budget);
        }

        // Read under the locks, once settled, so that a refused deletion can put back what the ones before it removed.
        var old = targets.Select(target => SafeFile.ReadBytes(target, budget).Bytes).ToArray();
        var deleted = 0;
        try
        {
            for (; deleted < targets.Length; deleted++)
            {
                // A ".tmp" left by a crash in a save of this file alone holds nothing that a read takes, but goes with it.
                var target = targets[deleted];
                File.Delete(target + SafeFile.TemporaryExtension);
                SafeFile.WhileHeld(budget, () =>
                {
                    File.Delete(target);
                    return true;
                });
            }
        }
        catch (Exception exception) when (SafeFile.IsFileError(exception))
        {
            PutBack(targets, old, deleted, exception);
            throw;
        }

        return old.Any(content => content is not null);
    }

    /// <summary>The texts of several files as the last whole save left them, each with its failure when it could not be read.</summary>
    public static FileText[] Read(IReadOnlyList<string> paths, WaitBudget budget)
    {
        var targets = paths.Select(SafeFile.StoredPath).ToArray();
        var record = PairRecord.PathOf(targets);
        while (true)
        {
            var before = PairRecord.ReadRaw(record);
            var reads = targets.Select(target => Attempt(() => SafeFile.ReadBytes(target, budget))).ToArray();
            var found = PairRecord.Parse(before, targets) is { } hashes ? NewContent(targets, reads, hashes) : null;

            // A save that renamed while these were read changed a file or the record, or both: then read again. The record as
            // before, and then every file still the one read, means that at the moment between, the files were as read and
            // no save was between its renames, or one that a crash left was the one read.
            var sameRecord = before.AsSpan().SequenceEqual(PairRecord.ReadRaw(record));
            if (sameRecord && reads.All(read => read.Failure is not null || read.File.IsCurrent))
            {
                return [.. reads.Select((read, i) => read.Failure is { } failure ? new FileText(null, failure)
                    : new FileText(SafeFile.Decode(found?[i] ?? read.File.Bytes), null))];
            }

            if (budget.IsSpent)
            {
                return [.. paths.Select(path => new FileText(null, new IOException($"{path} kept changing while it was read.")))];
            }

            Thread.Sleep(SafeFile.RetryInterval);
        }
    }

    /// <summary>Completes, or discards when it is stale, a save of these files that a crash left, so that no ".tmp" stays.</summary>
    private static void Settle(string record, string[] targets, WaitBudget budget)
    {
        var raw = PairRecord.ReadRaw(record);
        if (raw is null)
        {
            File.Delete(record + SafeFile.TemporaryExtension);
            return;
        }

        if (PairRecord.Parse(raw, targets) is { } hashes)
        {
            var reads = targets.Select(target => SafeFile.ReadBytes(target, budget)).ToArray();
            var complete = NewContent(targets, reads.Select(read => new FileRead(read, null)).ToArray(), hashes) is not null;
            for (var i = 0; i < targets.Length; i++)
            {
                var temporary = targets[i] + SafeFile.TemporaryExtension;
                if (complete && !Holds(reads[i].Bytes, hashes[i]))
                {
                    SafeFile.ReplaceWith(temporary, budget);
                }
                else
                {
                    File.Delete(temporary);
                }
            }
        }

        PairRecord.Delete(record);
    }

    /// <summary>The new content of every file that a record names, or null when that of one of them is gone.</summary>
    private static byte[]?[]? NewContent(string[] targets, FileRead[] reads, string[] hashes)
    {
        var found = new byte[]?[targets.Length];
        for (var i = 0; i < targets.Length; i++)
        {
            if (reads[i].Failure is not null)
            {
                return null;
            }

            found[i] = Holds(reads[i].File.Bytes, hashes[i]) ? reads[i].File.Bytes
                : ReadTemporary(targets[i]) is { } temporary && Holds(temporary, hashes[i]) ? temporary
                : null;
            if (found[i] is null)
            {
                return null;
            }
        }

        return found;
    }

    private static bool Holds(byte[]? content, string hash) => content is not null && PairRecord.Hash(content) == hash;

    private static byte[]? ReadTemporary(string target)
    {
        var temporary = target + SafeFile.TemporaryExtension;
        try
        {
            // A save makes its ".tmp" anew, never as a link: one that is a link was put there by somebody else, and renaming it
            // in would make the file a link to wherever it leads.
            return new FileInfo(temporary).LinkTarget is null ? File.ReadAllBytes(temporary) : null;
        }
        catch (Exception exception) when (SafeFile.IsFileError(exception))
        {
            return null;
        }
    }

    private static void PutBack(string[] targets, byte[]?[] old, int deleted, Exception refusal)
    {
        try
        {
            for (var i = 0; i < deleted; i++)
            {
                if (old[i] is { } content)
                {
                    // Spent or not, the budget lets each step try once: the lock is still ours.
                    var budget = WaitBudget.From(SafeFile.BriefPatience);
                    SafeFile.ReplaceWith(SafeFile.WriteTemporary(targets[i], content, budget), budget);
                }
            }
        }
        catch (Exception exception) when (SafeFile.IsFileError(exception))
        {
            throw new IOException(
                $"{refusal.Message} The files deleted before it could not be put back as they were: {exception.Message}",
                new AggregateException(refusal, exception));
        }
    }

    // The files already replaced first, then the ".tmp"s and the record: a crash at any step leaves the record naming a whole
    // new save, or one whose new content is gone, so that the files as they are count.
    private static void TakeBack(
        string record, string[] targets, byte[]?[] old, int replaced, IEnumerable<string> temporaries, Exception refusal)
    {
        try
        {
            for (var i = 0; i < replaced; i++)
            {
                if (old[i] is { } content)
                {
                    // Spent or not, the budget lets each step try once: the lock is still ours.
                    var budget = WaitBudget.From(SafeFile.BriefPatience);
                    SafeFile.ReplaceWith(SafeFile.WriteTemporary(targets[i], content, budget), budget);
                }
                else
                {
                    File.Delete(targets[i]);
                }
            }

            foreach (var temporary in temporaries)
            {
                File.Delete(temporary);
            }

            PairRecord.Delete(record);
        }
        catch (Exception exception) when (SafeFile.IsFileError(exception))
        {
            throw new IOException(
                $"{refusal.Message} The files replaced before it could not be put back as they were: {exception.Message}",
                new AggregateException(refusal, exception));
        }
    }

    private static FileRead Attempt(Func<StoredBytes> read)
    {
        try
        {
            return new(read(), null);
        }
        catch (Exception exception) when (SafeFile.IsFileError(exception))
        {
            return new(default, exception);
        }
    }

    private readonly record struct FileRead(StoredBytes File, Exception? Failure);
}
