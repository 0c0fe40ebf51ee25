namespace Tarvix.Bench;

/// <summary>Waits, frame by frame, for what a drill checks: a save's result applies some frames after the press.</summary>
internal static class Eventually
{
    /// <summary>Whether a condition came true before the host's deadline, which only a broken run reaches.</summary>
    public static bool Holds(HeadlessHost host, Func<bool> condition)
    {
        try
        {
            host.WaitUntil(condition);
            return true;
        }
        catch (TimeoutException)
        {
            return false;
        }
    }
}
