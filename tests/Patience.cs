using System.Runtime.CompilerServices;

namespace Tarvix.Tests;

/// <summary>Waits for something that another process or thread does.</summary>
internal static class Patience
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>The longest that a frame may wait while another program holds a file: a background attempt waits about 50 ms.</summary>
    public static readonly TimeSpan Frame = TimeSpan.FromMilliseconds(100);

    public static void WaitUntil(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string description = "")
    {
        for (var deadline = DateTime.UtcNow + Limit; !condition(); Thread.Sleep(20))
        {
            Assert.True(DateTime.UtcNow < deadline, $"Gave up waiting for {description}");
        }
    }
}
