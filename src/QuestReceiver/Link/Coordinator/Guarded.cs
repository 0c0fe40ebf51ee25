namespace Tarvix.Quest;

/// <summary>A value that several threads share and that changes only as a whole, so nobody ever sees half an outcome.</summary>
internal sealed class Guarded<T>(T initial)
    where T : struct
{
    private readonly Lock _lock = new();
    private T _value = initial;

    public T Value
    {
        get
        {
            lock (_lock)
            {
                return _value;
            }
        }
    }

    /// <summary>Changes the value in one step and gives back what it was before.</summary>
    public T Update(Func<T, T> change)
    {
        lock (_lock)
        {
            var before = _value;
            _value = change(before);
            return before;
        }
    }
}
