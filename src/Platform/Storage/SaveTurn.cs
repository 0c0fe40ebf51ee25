namespace Tarvix.Platform;

/// <summary>
/// A place in the line of this process's savers of one file, who try the file's save lock in the order they came.
/// </summary>
/// <remarks>
/// The system's lock is tried again after a short sleep, which is unfair: a saver that let go could take it straight back, again
/// and again, while another waited past its patience. Only the first in line tries it, so it still waits for other processes.
/// A place belongs to no thread or flow of work: it may be left on any thread, and a second taking on the same thread waits.
/// </remarks>
internal sealed class SaveTurn : IDisposable
{
    // One line per real path, kept only while somebody is in it. The lock belongs to the file, so its line is the process's.
    private static readonly Dictionary<string, LinkedList<SaveTurn>> Lines = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    private readonly string _target;
    private readonly LinkedList<SaveTurn> _line;
    private readonly LinkedListNode<SaveTurn> _place;

    private SaveTurn(string target, LinkedList<SaveTurn> line) => (_target, _line, _place) = (target, line, line.AddLast(this));

    /// <summary>
    /// Joins the line of a file and waits until it is first, or gives its place up when the budget is spent first.
    /// </summary>
    /// <param name="target">The real path of the file.</param>
    /// <returns>The first place in line, to be disposed once the lock is let go; null when the budget was spent.</returns>
    public static SaveTurn? Wait(string target, WaitBudget budget)
    {
        lock (Gate)
        {
            if (!Lines.TryGetValue(target, out var line))
            {
                Lines.Add(target, line = new());
            }

            var turn = new SaveTurn(target, line);
            try
            {
                while (line.First != turn._place)
                {
                    if (budget.IsSpent)
                    {
                        turn.Leave();
                        return null;
                    }

                    // Woken when somebody leaves; the timeout only notices a spent budget, as the system lock's retry does.
                    Monitor.Wait(Gate, SafeFile.RetryInterval);
                }
            }
            catch
            {
                // An interrupted wait must not keep a place that nobody will ever leave.
                turn.Leave();
                throw;
            }

            return turn;
        }
    }

    /// <summary>How many takings of a file in this process hold its lock or wait in line for it; null when nothing is kept.</summary>
    internal static int? InLine(string target)
    {
        lock (Gate)
        {
            return Lines.GetValueOrDefault(target)?.Count;
        }
    }

    /// <summary>Passes the turn to the next in line; it may be called on any thread, and a second call does nothing.</summary>
    public void Dispose()
    {
        lock (Gate)
        {
            if (_place.List is not null)
            {
                Leave();
            }
        }
    }

    private void Leave()
    {
        _line.Remove(_place);
        if (_line.Count == 0)
        {
            Lines.Remove(_target);
        }

        Monitor.PulseAll(Gate);
    }
}
